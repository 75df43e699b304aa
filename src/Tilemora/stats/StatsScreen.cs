using System.Globalization;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;

namespace Tilemora.Stats;

/// <summary>
/// The statistics, shown over the pause menu: the totals and records, the daily game's record
/// and the ten best games. "Reset statistics" asks first: its first press turns the two choices
/// into "Yes, reset all" and "No, keep them". Escape steps back; the close button or Escape closes.
/// </summary>
public sealed class StatsScreen : MenuScreen
{
    /// <summary>What each row of <see cref="values"/> shows, in order.</summary>
    public static readonly string[] Rows =
    {
        "Games played", "Total score", "Average score", "Best score", "Lines cleared", "Most lines at once",
        "Placements", "Continues taken", "Hints used", "Play time", "Daily best", "Days in a row",
    };

    // Set in the template.
    public TextLabel[] values = Array.Empty<TextLabel>();
    public TextLabel[] best = Array.Empty<TextLabel>();
    public SceneObject? resetButton;
    public SceneObject? closeButton;
    public KeyFocus? focus;

    public bool asking;

    protected override void OnFirstFrame() => Show();

    protected override void OnUpdate()
    {
        SceneObject? pressed = PointerHit.Pressed(Scene.MainCamera, Input, Physics) ?? focus?.Step(Input);
        if (pressed is null && MenuKeys.Back(Input)) pressed = closeButton;
        if (pressed is null) return;
        if (pressed == resetButton)
        {
            if (asking) ResetAll();
            else Ask(true);
        }
        else if (pressed == closeButton)
        {
            if (asking) Ask(false);
            else Close();
        }
    }

    private void Ask(bool ask)
    {
        asking = ask;
        SetText(resetButton, ask ? "Yes, reset all" : "Reset statistics");
        SetText(closeButton, ask ? "No, keep them" : "Close");
        // The safe answer has the keys' focus, so a second Enter does not wipe everything.
        focus?.FocusOn(1);
    }

    private void ResetAll()
    {
        StatsKeeper.Current?.ResetAll();
        Ask(false);
        Show();
    }

    /// <summary>Writes the statistics as they stand into the rows.</summary>
    public void Show()
    {
        StatsKeeper? keeper = StatsKeeper.Current;
        GameStats s = keeper?.stats ?? new GameStats();
        int today = keeper?.mode.Today ?? 0;
        string[] shown =
        {
            Number(s.gamesPlayed), Number(s.totalScore), Number((long)Math.Round(s.AverageScore)), Number(s.bestScore),
            Number(s.linesCleared), Number(s.mostLines), Number(s.placements), Number(s.continues), Number(s.hints),
            Duration(s.playSeconds), Number(s.daily.bestScore), Number(s.daily.StreakOn(today)),
        };
        for (int i = 0; i < values.Length && i < shown.Length; i++) values[i].Text = shown[i];
        for (int i = 0; i < best.Length; i++)
            best[i].Text = i < s.top.Count ? TopLine(i, s.top[i]) : i == 0 ? "No finished games yet" : "";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Statistics shown: {s.gamesPlayed} games played, best {s.bestScore}, {s.top.Count} in the table."));
    }

    public static string TopLine(int rank, BestGame g) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{rank + 1}.  {g.EndedUtc:yyyy-MM-dd}   {g.Score} points, {g.Lines} lines{(g.Daily ? "  (daily)" : "")}");

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Duration(double seconds)
    {
        long s = (long)seconds;
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s / 60 % 60:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s");
    }

    private static void SetText(SceneObject? button, string text)
    {
        TextLabel? label = button?.GetComponent<TextLabel>();
        if (label is not null) label.Text = text;
    }
}

using System.Globalization;
using Tilemora.Flow;
using Tilemora.Startup;

namespace Tilemora.Stats;

/// <summary>
/// The pause menu's way into the day's game and back. The day's game once finished is not played
/// again: the button then shows its score and the days in a row until the next day.
/// </summary>
public sealed class DailyButton : MenuRowButton
{
    /// <summary>The notice that tells the finished day's score; set in the scene.</summary>
    public Template? notice;

    public override void Press()
    {
        StatsKeeper? keeper = StatsKeeper.Current;
        if (keeper is null) return;
        if (GameManager.instance.IsAlive() && GameManager.instance.daily)
        {
            keeper.SwitchGame(daily: false);
            return;
        }
        int today = keeper.mode.Today;
        DailyRecord record = keeper.stats.daily;
        if (!record.FinishedOn(today))
        {
            keeper.SwitchGame(daily: true);
            return;
        }
        if (notice is null) return;
        SceneObject shown = Scene.Instantiate(notice, new Vector3(GameController.MenuCameraX, 0f, MenuScreenZ), Quaternion.Identity);
        shown.GetComponent<NoticeScreen>()?.Say(
            "Today's daily game is played",
            string.Create(CultureInfo.InvariantCulture, $"Score: {record.lastScore}"),
            string.Create(CultureInfo.InvariantCulture, $"Days in a row: {record.StreakOn(today)}"),
            "A new one comes tomorrow");
    }

    /// <summary>Screens stand a little nearer than the menu, so the pointer finds them first.</summary>
    public const float MenuScreenZ = -0.02f;
}

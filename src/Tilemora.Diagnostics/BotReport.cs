using System.Globalization;

namespace Tilemora.Diagnostics;

/// <summary>An invariant the game broke, where the bot saw it, and how to see it again.</summary>
public sealed record BrokenInvariant(string Invariant, string Detail, ulong Seed, int Game, long Frame, string Scene)
{
    /// <summary>The run that meets it again: the same seed, played up to the game it broke in.</summary>
    public string Replay => $"--headless --bot {Game} --seed {Seed}";

    public override string ToString() =>
        $"broken: {Invariant}: {Detail} (seed {Seed}, game {Game}, frame {Frame}, \"{Scene}\"; again: {Replay})";
}

/// <summary>What a bot run did and what it found.</summary>
public sealed class BotReport
{
    private readonly List<BrokenInvariant> _broken = new();
    private readonly Dictionary<string, int> _byInvariant = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _did = new(StringComparer.Ordinal);

    public int Games { get; internal set; }
    public int Placements { get; internal set; }
    public long Frames { get; internal set; }
    public TimeSpan Elapsed { get; internal set; }
    public ulong Seed { get; init; }

    /// <summary>Why the run stopped before its games were played, and where; null for a run that played them all.</summary>
    public string? Unfinished { get; internal set; }

    /// <summary>Breaks, each invariant counted once a game; <see cref="Broken"/> keeps the first of each invariant.</summary>
    public int BrokenCount { get; private set; }

    public IReadOnlyList<BrokenInvariant> Broken => _broken;
    public IReadOnlyDictionary<string, int> BrokenByInvariant => _byInvariant;

    /// <summary>How often the bot did each kind of thing: drags, drops that do not fit, quits, pauses, continues and so on.</summary>
    public IReadOnlyDictionary<string, int> Did => _did;

    internal void Count(string what)
    {
        _did.TryGetValue(what, out int n);
        _did[what] = n + 1;
    }

    public double FramesPerSecond => Elapsed.TotalSeconds > 0 ? Frames / Elapsed.TotalSeconds : 0;

    /// <returns>True for the first break of this invariant, which is worth printing.</returns>
    internal bool Add(BrokenInvariant broken)
    {
        BrokenCount++;
        _byInvariant.TryGetValue(broken.Invariant, out int seen);
        _byInvariant[broken.Invariant] = seen + 1;
        if (seen > 0) return false;
        _broken.Add(broken);
        return true;
    }

    /// <summary>The run's one line: games, placements, frames, frames per second and the invariants broken.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"bot: {Games} games, {Placements} placements, {Frames} frames, {FramesPerSecond:F0} frames per second, {BrokenCount} invariants broken");
}

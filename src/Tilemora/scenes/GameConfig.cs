using Tilemora.Art;
using Tilemora.Core.Settings;
using Tilemora.Platform.Audio;
using Tilemora.Stats;

namespace Tilemora.Scenes;

/// <summary>What the scenes are built from: the art made at start-up and the program's settings.</summary>
public sealed record GameConfig(GameArt Art)
{
    public AudioClip? Music { get; init; } = Art.Music;

    /// <summary>The developer keys answer only when the program was started with them.</summary>
    public bool DeveloperKeys { get; init; }

    /// <summary>The advertising service's game identifier, a decimal string; empty leaves the service off.</summary>
    public string AdGameId { get; init; } = "";

    public bool AdTestMode { get; init; } = true;

    /// <summary>The player's settings, one object for the whole run: the settings screen changes it and the window keeps its place in it.</summary>
    public PlayerSettings Settings { get; init; } = new();
    /// <summary>Whether "Main" plays the main game or the day's, and the daily game's clock.</summary>
    public PlayMode Mode { get; init; } = new();
}

namespace Tilemora.Core.SaveFormat;

/// <summary>How the record is laid out in the file: the names and types both directions agree on.</summary>
internal static class SaveLayout
{
    public const string ClassName = nameof(Save);

    /// <summary>The list type as the standard serializer names it on every runtime (under mscorlib); written as is.</summary>
    public const string ListTypeName =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>Other runtimes name another assembly after the element type; this part is common to all.</summary>
    public const string ListTypeNamePrefix = "System.Collections.Generic.List`1[[System.Int32,";

    public const string ItemsMember = "_items";
    public const string SizeMember = "_size";
    public const string VersionMember = "_version";

    /// <summary>The twelve numbers come first, in this order, then the three lists.</summary>
    public static readonly string[] MemberNames =
    [
        nameof(Save.score), nameof(Save.best), nameof(Save.playMusic), nameof(Save.playSFX),
        nameof(Save.playedTime), nameof(Save.launchCount), nameof(Save.isTutorial),
        nameof(Save.gameOverCount), nameof(Save.restartCount), nameof(Save.lastAdTime),
        nameof(Save.lastRewardTime), nameof(Save.rewardPlayed),
        nameof(Save.boardState), nameof(Save.shapeState), nameof(Save.shapeRotationState),
    ];

    public static readonly PrimitiveType[] NumberTypes =
    [
        PrimitiveType.Int32, PrimitiveType.Int32, PrimitiveType.Int32, PrimitiveType.Int32,
        PrimitiveType.Single, PrimitiveType.Int32, PrimitiveType.Int32,
        PrimitiveType.Int32, PrimitiveType.Int32, PrimitiveType.Single,
        PrimitiveType.Single, PrimitiveType.Int32,
    ];

    public static int NumberCount => NumberTypes.Length;

}

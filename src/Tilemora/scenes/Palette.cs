namespace Tilemora.Scenes;

/// <summary>The scene's colours that are not baked into sprites.</summary>
internal static class SceneColors
{
    public static readonly Color Backdrop = Color.FromHex("#141A28");
    public static readonly Color TextFace = Color.White;
    public static readonly Color TextOutline = Color.FromHex("#0E1320");
    public static readonly Color PopupGold = Color.FromHex("#FFD54A");
    public static readonly Color Dim = Color.FromHex("#05070D");
}

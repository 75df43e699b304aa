using System.Globalization;
using Tilemora.Art.Sheet;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Imaging;
using Tilemora.Platform.Mathematics;

namespace Tilemora.Art;

/// <summary>
/// Every sprite on one picture for looking the art over: a grid of cells on a dark checkerboard
/// (so transparency shows), small sprites scaled up by whole pixels, each labelled with its name,
/// its size in world units, its pixels per unit and its nine-slice border if it has one.
/// </summary>
public static class ArtSheet
{
    private const int Columns = 6;
    private const int Area = 320;
    private const int Gap = 16;
    private const int TextScale = 2;
    private const int LineHeight = (PixelFont.Rows + 1) * TextScale;
    private const int CellWidth = Area + Gap;
    private const int CellHeight = Area + 4 * LineHeight + Gap;

    private static readonly Color Backdrop = Color.FromHex("#0B0E16");
    private static readonly Color CheckerDark = Color.FromHex("#171C29");
    private static readonly Color CheckerLight = Color.FromHex("#1F2535");
    private static readonly Color Label = Color.FromHex("#E8ECF5");
    private static readonly Color Detail = Color.FromHex("#8C97B3");

    public static void Write(GameArt art, string pngPath)
    {
        SheetImage sheet = Render(art);
        PngWriter.Save(pngPath, sheet.Width, sheet.Height, sheet.Rgba);
    }

    internal static SheetImage Render(GameArt art)
    {
        int rows = (art.Sprites.Count + Columns - 1) / Columns;
        var sheet = new SheetImage(Columns * CellWidth + Gap, rows * CellHeight + Gap);
        sheet.FillRect(0, 0, sheet.Width, sheet.Height, Backdrop);
        for (int n = 0; n < art.Sprites.Count; n++)
        {
            int left = Gap + n % Columns * CellWidth, top = Gap + n / Columns * CellHeight;
            DrawCell(sheet, art.Sprites[n], left, top);
        }
        return sheet;
    }

    private static void DrawCell(SheetImage sheet, Sprite sprite, int left, int top)
    {
        for (int y = 0; y < Area; y++)
            for (int x = 0; x < Area; x++)
                sheet.Set(left + x, top + y, ((x / 16 + y / 16) & 1) == 0 ? CheckerDark : CheckerLight);

        PixelRect src = sprite.Source;
        // Thin strips (the backdrop) are widened to fill the cell so their colours can be seen.
        int scaleY = Math.Max(1, Math.Min(Area / src.Width, Area / src.Height));
        int scaleX = src.Width * 8 < src.Height ? Area / src.Width : scaleY;
        int ox = left + (Area - src.Width * scaleX) / 2, oy = top + (Area - src.Height * scaleY) / 2;
        byte[] atlas = sprite.Texture.Pixels;
        for (int y = 0; y < src.Height * scaleY; y++)
        {
            for (int x = 0; x < src.Width * scaleX; x++)
            {
                int i = ((src.Y + y / scaleY) * sprite.Texture.Width + src.X + x / scaleX) * 4;
                sheet.Blend(ox + x, oy + y, atlas[i], atlas[i + 1], atlas[i + 2], atlas[i + 3]);
            }
        }

        int line = top + Area + TextScale * 3;
        sheet.Text(sprite.Name, left, line, TextScale, Label);
        sheet.Text(string.Create(CultureInfo.InvariantCulture, $"{sprite.Size.X:0.###} x {sprite.Size.Y:0.###} units"),
                   left, line += LineHeight, TextScale, Detail);
        string shown = scaleX != scaleY ? "  shown wide" : scaleY > 1 ? $"  shown x{scaleY}" : "";
        sheet.Text(string.Create(CultureInfo.InvariantCulture, $"{sprite.PixelsPerUnit:0.##} ppu{shown}"),
                   left, line += LineHeight, TextScale, Detail);
        SliceBorder b = sprite.Border;
        if (!b.IsEmpty)
            sheet.Text($"slice {b.Left} {b.Bottom} {b.Right} {b.Top}", left, line + LineHeight, TextScale, Detail);
    }
}

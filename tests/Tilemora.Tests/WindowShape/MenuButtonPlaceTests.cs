using System.Numerics;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.WindowShape;

/// <summary>The menu button stays in the view's top-left corner, at the design's margins, whatever the window's shape.</summary>
[Collection(GameCollection.Name)]
public sealed class MenuButtonPlaceTests
{
    public static TheoryData<int, int, float, float> Shapes => new()
    {
        // 9:16, the design itself: about (−3.1, 5.9).
        { 540, 960, -3.1f, 5.9f },
        // Tall: the view shows the design width and more height; the button rises with the top edge.
        { 360, 900, -3.75f + 0.696875f, 9.375f - 0.85f },
        // Wide: the view shows more width; the button moves out with the left edge.
        { 1280, 1024, -6.75f * 1.25f + 0.696875f, 5.9f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_button_keeps_its_margins_from_the_views_top_left_corner(int width, int height, float x, float y)
    {
        using var game = new GameHarness(width: width, height: height);
        game.Step(2);
        Vector3 at = GameController.instance!.menuButton!.Node.Position;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void A_window_resized_while_playing_takes_the_button_along()
    {
        using var game = new GameHarness();
        game.Engine.Screen.Resize(360, 900);
        game.Step(2);
        Vector3 at = game.Scene.Find(ObjectNames.MenuButton)!.Node.Position;
        Assert.Equal(-3.053f, at.X, 3);
        Assert.Equal(8.525f, at.Y, 3);
    }
}

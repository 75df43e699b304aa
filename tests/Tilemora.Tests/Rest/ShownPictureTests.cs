using System.Numerics;
using Tilemora.Board;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Tests.Game;

namespace Tilemora.Tests.Rest;

/// <summary>
/// The window's rule for skipping a frame, on the real "Main" scene run headless: each frame's
/// draw list is checked against the picture last drawn, as the window does before it draws.
/// A frame at rest draws nothing; the frame in which anything changes is drawn.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShownPictureTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly DrawList _list = new();
    private readonly ShownPicture _shown = new();
    private Color _background;

    public ShownPictureTests()
    {
        _background = _game.Camera.Background;
        // The opening: the fader clears and the dealt shapes fly into their holders.
        Frames(180);
    }

    /// <summary>Steps one frame and draws it as the window would; true when it was drawn.</summary>
    private bool Frame()
    {
        _game.Step();
        return Draw();
    }

    private bool Draw()
    {
        int width = _game.Engine.Screen.Width, height = _game.Engine.Screen.Height;
        _list.Build(_game.Scene, _game.Engine.DrawLayers, width, height, _game.Log);
        if (_shown.Shows(_list, _background, width, height)) return false;
        _shown.Keep(_list, _background, width, height);
        return true;
    }

    private int Frames(int count)
    {
        int drawn = 0;
        for (int i = 0; i < count; i++) if (Frame()) drawn++;
        return drawn;
    }

    private ShapeController FirstShape => _game.Shapes.shapeHolders[0].GetChild(0).Owner.GetComponent<ShapeController>()!;

    [Fact]
    public void Main_at_rest_draws_nothing_however_long_it_rests_or_the_pointer_hovers()
    {
        Assert.Equal(0, Frames(120));
        // A pointer moving over the backdrop, touching nothing, changes nothing on screen.
        for (int i = 0; i < 30; i++)
        {
            _game.Move(new Vector2(-3.4f + i * 0.01f, 5f));
            Assert.False(Frame(), $"hover frame {i} was drawn");
        }
    }

    public enum Change { PressOnShape, MoveHeldShape, ScoreCounts }

    /// <summary>
    /// Changes that come through a step: the frame in which the scene first looks different (the
    /// pressed shape starts to grow, the held one follows the pointer, the shown score starts to
    /// count) is the one drawn, none before it; once it has settled, nothing is drawn again.
    /// </summary>
    [Theory]
    [InlineData(Change.PressOnShape)]
    [InlineData(Change.MoveHeldShape)]
    [InlineData(Change.ScoreCounts)]
    public void The_frame_in_which_the_scene_changes_is_drawn_and_rest_returns_after_it(Change change)
    {
        Assert.Equal(0, Frames(10));
        ShapeController shape = FirstShape;
        TextLabel score = _game.Score.score!.GetComponent<TextLabel>()!;
        string Look() => $"{shape.Node.Position} {shape.Node.LocalScale} {score.Text}";
        switch (change)
        {
            case Change.PressOnShape:
                _game.Down(new Vector2(shape.Node.Position.X, shape.Node.Position.Y));
                break;
            case Change.MoveHeldShape:
                _game.Down(new Vector2(shape.Node.Position.X, shape.Node.Position.Y));
                // Grown and come to rest a unit above the pointer, it only moves from here on.
                Frames(60);
                Assert.Equal(0, Frames(10));
                _game.Move(new Vector2(shape.Node.Position.X + 0.5f, shape.Node.Position.Y - 1f));
                break;
            case Change.ScoreCounts:
                _game.Score.UpdateScore(40);
                break;
        }
        string before = Look();
        int frame = 0;
        for (; frame < 5 && Look() == before; frame++)
        {
            bool drawn = Frame();
            Assert.True(drawn == (Look() != before), $"{change}: frame {frame} after it was {(drawn ? "" : "not ")}drawn, the scene {(Look() == before ? "unchanged" : "changed")}");
        }
        Assert.True(Look() != before, $"{change} changed nothing within 5 frames");
        if (change != Change.ScoreCounts) _game.Up(new Vector2(shape.Node.Position.X, shape.Node.Position.Y));
        // Whatever moved settles within a second and a half; from then on nothing is drawn again.
        Frames(90);
        Assert.Equal(0, Frames(60));
    }

    public enum Edit { SameLengthText, LabelAlignment, Background, Resize, PictureLost }

    /// <summary>
    /// Changes the next draw sees straight away, among them what the draw commands alone do not
    /// show: a label's text and alignment, the background, the window's size, a lost picture. None
    /// of them can be drawn in part: the whole frame is drawn.
    /// </summary>
    [Theory]
    [InlineData(Edit.SameLengthText)]
    [InlineData(Edit.LabelAlignment)]
    [InlineData(Edit.Background)]
    [InlineData(Edit.Resize)]
    [InlineData(Edit.PictureLost)]
    public void A_frame_is_drawn_when_its_picture_differs_in_anything_the_window_shows(Edit edit)
    {
        Assert.Equal(0, Frames(10));
        TextLabel best = _game.Score.best!.GetComponent<TextLabel>()!;
        switch (edit)
        {
            case Edit.SameLengthText:
                // "0" becomes "7": the same commands and the same length, another glyph.
                best.SetNumber(7);
                break;
            case Edit.LabelAlignment:
                best.Alignment = TextAlign.Right;
                break;
            case Edit.Background:
                _background = new Color(0.5f, 0f, 0f);
                break;
            case Edit.Resize:
                _game.Engine.Screen.Resize(600, 960);
                break;
            case Edit.PictureLost:
                _shown.Forget();
                break;
        }
        Assert.False(ChangedArea(out _), $"{edit}: the area to draw again is taken as known");
        Assert.True(Draw(), $"{edit} was not drawn");
        Assert.False(Draw(), $"{edit} was drawn twice");
    }

    /// <summary>
    /// The area a frame must draw again, from the picture shown to the next: nothing when nothing
    /// changed; where the held shape was and is now, and not the score far above it, when only the
    /// shape moved. (A label's text, the background, the size or a lost picture leave it unknown.)
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_area_to_draw_again_holds_what_changed_and_no_more(bool shapeMoves)
    {
        ShapeController shape = FirstShape;
        _game.Down(new Vector2(shape.Node.Position.X, shape.Node.Position.Y));
        Frames(60);
        Assert.Equal(0, Frames(10));
        Vector2 was = new(shape.Node.Position.X, shape.Node.Position.Y);
        if (shapeMoves) _game.Move(new Vector2(was.X + 1.5f, was.Y - 1f));
        for (int i = 0; i < 3; i++) _game.Step();

        Assert.True(ChangedArea(out PixelRect area), "the area is not known");
        if (!shapeMoves)
        {
            Assert.Equal(default, area);
            return;
        }
        Vector2 now = new(shape.Node.Position.X, shape.Node.Position.Y);
        Assert.NotEqual(was, now);
        bool Inside(Vector2 world)
        {
            (int x, int y) = Window.GameAtWindow.InWindow(world, _game.Engine.Screen.Width, _game.Engine.Screen.Height);
            return x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
        }
        Assert.True(Inside(was), $"{area} leaves out where the shape was");
        Assert.True(Inside(now), $"{area} leaves out where the shape is");
        Vector3 score = _game.Score.score!.Node.Position;
        Assert.False(Inside(new Vector2(score.X, score.Y)), $"{area} takes in the score");
    }

    /// <summary>The area the next frame must draw again, its list built as the window builds it; false when it is not known.</summary>
    private bool ChangedArea(out PixelRect area)
    {
        int width = _game.Engine.Screen.Width, height = _game.Engine.Screen.Height;
        _list.Build(_game.Scene, _game.Engine.DrawLayers, width, height, _game.Log);
        return _shown.ChangedArea(_list, _background, width, height, out area);
    }

    public void Dispose() => _game.Dispose();
}

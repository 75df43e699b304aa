/*
 * Checks that a running game settles into frames that allocate no managed memory, stepping and
 * draw list building included. A scene of 16 cells, a canvas and two busy behaviours is run for a
 * warm-up, then the same frame loop is measured. The closing assertions show that the measured
 * frames did real work.
 */
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Tweens;

namespace Tilemora.Tests.Platform;

[Collection(AllocationCollection.Name)]
public class SteadyStateTests
{
    /// <summary>Does each frame what game logic does: looks up, moves, probes, writes numbers, tweens, waits in a routine.</summary>
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Kept across frames so that its storage is reused. It starts with room for 8 and there
        /// are 16 cells, so it grows during the warm-up.
        /// </summary>
        private readonly List<SceneObject> _found = new(8);
        private TextLabel? _score;
        private int _frames;
        public int Presses;

        protected internal override void OnFirstFrame()
        {
            _score = Scene.Find("Score")!.GetComponent<TextLabel>();
            StartRoutine(Waiting());
        }

        protected internal override void OnUpdate()
        {
            _frames++;
            Scene.FindAllWithTag("Cell", _found);
            // Moves on one cell a frame and wraps round: with 16 cells, frame 17 is back at index
            // 1. At least one tagged cell must exist, or the remainder divides by zero.
            Node cell = _found[_frames % _found.Count].Node;
            cell.RotateOwnAxis(1f);
            if (Engine.Physics.Raycast(new Vector3(cell.Position.X, cell.Position.Y, -10f), PhysicsWorld.AllLayers, out RaycastHit hit))
                _score!.SetNumber(_frames + (int)hit.Distance);
            // A sequence lasts 0.2 seconds, 12 frames, and a new one starts every 10, so sequences
            // overlap and the tween system is creating and finishing them throughout the
            // measurement.
            if (_frames % 10 == 0)
                Engine.Tweens.Sequence().Append(cell.ScaleTo(1.2f, 0.1f)).Append(cell.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack));
        }

        protected internal override void OnPointerDown() => Presses++;

        private static IEnumerator<object?> Waiting()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void SteadyFramesAndTheirDrawListsAllocateNothing()
    {
        var sprite = new Sprite("Cell", new Texture("Cells", 8, 8, new byte[256]), new PixelRect(0, 0, 8, 8), 8f, border: new SliceBorder(2, 2, 2, 2));
        var world = new TestWorld(scene =>
        {
            TestWorld.AddMainCamera(scene);
            SceneObject board = scene.CreateObject("Board");
            board.AddComponent<DrawGroup>();
            for (int i = 0; i < 16; i++)
            {
                SceneObject cell = scene.CreateObject("Cell");
                cell.Tag = "Cell";
                cell.Node.SetParent(board.Node);
                cell.Node.Position = new Vector3(i % 4 - 1.5f, i / 4 - 1.5f, 0f);
                cell.AddComponent<SpriteRenderer>().Sprite = sprite;
                cell.AddComponent<BoxCollider>();
                // The sixteen cells share a name, but only the first has Busy. It sits at (-1.5,
                // -1.5), the point pressed below, and is the one the final lookup has to find.
                if (i == 0) cell.AddComponent<Busy>();
            }
            SceneObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiGroup>().Alpha = 0.8f;
            SceneObject score = scene.CreateObject("Score");
            score.Node.SetParent(canvas.Node);
            score.AddComponent<TextLabel>().FontSize = 20f;
            score.AddComponent<Image>().Sprite = sprite;
            scene.CreateObject("Logic").AddComponent<Busy>();
        });
        var list = new DrawList();
        Vector2 press = world.ToScreen(new Vector2(-1.5f, -1.5f));
        int frames = 0;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++, frames++)
            {
                // A press every 8 frames with its release 4 later. `frames` runs on across both
                // calls, so the rhythm is unbroken between warm-up and measurement.
                if (frames % 8 == 0) world.Engine.Input.PressPointer(press);
                if (frames % 8 == 4) world.Engine.Input.ReleasePointer(press);
                world.Engine.Step();
                list.Build(world.Scene, world.Engine.DrawLayers, world.Engine.Screen.Width, world.Engine.Screen.Height, world.Log);
            }
        }
        // The warm-up lets lists and other reused storage reach their full size; it covers 12
        // sequence starts for each Busy.
        Frames(120);

        long allocated = Allocations.Of(() => Frames(240));

        Assert.Equal(0, allocated);
        // 360 frames in all make 45 presses. Keep the total a multiple of 8, or the division
        // misses the last press.
        Assert.Equal(frames / 8, world.Object("Cell").GetComponent<Busy>()!.Presses);
        // Guards against a zero that means nothing: an empty draw list would allocate nothing
        // either.
        Assert.True(list.Count > 16);
        Assert.Empty(world.Errors);
    }
}

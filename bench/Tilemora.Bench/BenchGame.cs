/*
 * Builds an engine with the Main scene loaded and changes its position through the scene's
 * managers and the engine's pointer input. A drag runs in the order Offer, Hold, Release, and Hold
 * and Release must map an origin to the same pointer position.
 */
using System.Numerics;
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Services;
using Tilemora.Scenes;

namespace Tilemora.Bench;

/// <summary>The real "Main" scene, headless, with the few moves the frame benchmarks set up.</summary>
internal sealed class BenchGame : IDisposable
{
    /// <summary>
    /// Made once, by the first game constructed, and shared by the later ones, so they don't pay
    /// for the art again.
    /// </summary>
    private static readonly Lazy<GameArt> SharedArt = new(GameArt.Create);

    public BenchGame(ulong seed = 1)
    {
        Engine = new Engine(new EngineOptions { Log = new MemoryLog(), Seed = seed, DataFolder = Path.GetTempPath() });
        GameArt art = SharedArt.Value;
        GameScenes.Register(Engine, new GameConfig(art));
        Engine.LoadScene(SceneNames.Main);
    }

    public Engine Engine { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    public void Put(int column, int row)
    {
        // The holder's children are read column by column, seven rows each: column 2, row 4 is
        // child 2 * 7 + 4 = 18.
        Node tile = BoardManager.instance!.boardHolder!.GetChild(column * 7 + row);
        SceneObject block = Engine.ActiveScene!.Instantiate(ShapeManager.instance!.GetBlockPrefab(BlockTypes.Block_O)!, tile.Position, Quaternion.Identity);
        block.Node.SetParent(tile, keepWorld: true);
    }

    public ShapeController Offer(ShapeTypes family)
    {
        Node holder = ShapeManager.instance!.shapeHolders[0];
        for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).Owner.Destroy();
        SceneObject shape = Engine.ActiveScene!.Instantiate(ShapeManager.instance.GetShapePrefab(family)!, holder.Position, Quaternion.Identity, holder);
        Step(30);
        return shape.GetComponent<ShapeController>()!;
    }

    /// <summary>Picks the shape up and holds it so that its origin rests at <paramref name="origin"/>.</summary>
    public void Hold(ShapeController shape, Vector2 origin)
    {
        var cam = Engine.ActiveScene!.MainCamera!;
        Vector3 p = shape.Node.Position;
        Engine.Input.PressPointer(cam.WorldToScreen(p));
        // The press gets a frame of its own, so the game sees it at the shape's position before
        // the pointer moves away.
        Step();
        Engine.Input.MovePointer(cam.WorldToScreen(new Vector3(origin.X, origin.Y - 1f, 0f)));
        Step(30);
    }

    public void Release(Vector2 origin)
    {
        var cam = Engine.ActiveScene!.MainCamera!;
        // No frame is stepped here, so the caller's next step is the one that sees the release.
        Engine.Input.ReleasePointer(cam.WorldToScreen(new Vector3(origin.X, origin.Y - 1f, 0f)));
    }

    public void Dispose() => Engine.Dispose();
}

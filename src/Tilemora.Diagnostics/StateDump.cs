/*
 * Dumps one moment of a running engine as a single indented JSON object, holding nothing over
 * between calls. The public Write opens the file and passes a JSON writer down; the private one
 * adds scene and frame, then hands a loaded scene to WriteGame, and last appends the host's own
 * figures. WriteGame goes through the managers' static instances and the scene, asking whether a
 * manager is alive before reading it, so a dump taken between scenes comes out shorter rather than
 * failing. The helpers write into the object their caller has open, so the order of calls is the
 * order of keys.
 */
using System.Text.Json;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Hosting;
using Tilemora.Startup;

namespace Tilemora.Diagnostics;

/// <summary>
/// The game's state as JSON, for tests and tools: scene, frame, every machine's state, the
/// tiles in the save file's order, the offered shapes, scores, switches, counters, the
/// camera and overlay, and where each named object stands. Parts not running leave their keys out.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// Matched by exact name in WriteObjects; the output follows the scene's object order, not this
    /// one.
    /// </summary>
    private static readonly string[] NamedObjects =
    {
        ObjectNames.MenuButton, ObjectNames.PlayButton, ObjectNames.RestartButton, ObjectNames.MusicButton,
        ObjectNames.SoundButton, ObjectNames.ContinueText, ObjectNames.SkipText, ObjectNames.ScoreText,
        ObjectNames.BestText, ObjectNames.MenuBar, ObjectNames.Overlay, "PreGameOver", "GameOverReward", "GameOver", "Hand",
    };

    /// <summary>The state, with a host's own figures and lists of figures (<paramref name="extras"/>, <paramref name="lists"/>) after it.</summary>
    public static void Write(Engine engine, string path, IReadOnlyDictionary<string, double>? extras = null,
                             IReadOnlyDictionary<string, long[]>? lists = null)
    {
        using FileStream file = File.Create(path);
        // Declared after the stream, so it is disposed first and flushes its buffered JSON while
        // the file is still open.
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        Write(engine, json, extras, lists);
    }

    private static void Write(Engine engine, Utf8JsonWriter json, IReadOnlyDictionary<string, double>? extras, IReadOnlyDictionary<string, long[]>? lists)
    {
        Scene? scene = engine.ActiveScene;
        json.WriteStartObject();
        // With no active scene the key stays, with a JSON null as its value.
        json.WriteString("scene", scene?.Name);
        // One more than the clock's count: a clock at 0 is written as frame 1.
        json.WriteNumber("frame", engine.Clock.Frame + 1);
        if (scene is not null && scene.IsLoaded) WriteGame(scene, json);
        // These land beside the dump's own keys, and the writer does not check for repeated names,
        // so a host should pick names not used here. It throws on NaN or infinity.
        if (extras is not null)
            foreach ((string key, double value) in extras) json.WriteNumber(key, value);
        if (lists is not null)
            foreach ((string key, long[] values) in lists)
            {
                json.WriteStartArray(key);
                foreach (long value in values) json.WriteNumberValue(value);
                json.WriteEndArray();
            }
        json.WriteEndObject();
    }

    private static void WriteGame(Scene scene, Utf8JsonWriter json)
    {
        GameManager? game = GameManager.instance.IsAlive() ? GameManager.instance : null;
        if (GameController.instance.IsAlive() && GameController.instance.fsm is { } gfsm) json.WriteString("game", gfsm.stateName);

        // Stays null without a live board manager, which leaves out the board, tiles and blocks
        // keys together.
        Node? holder = BoardManager.instance.IsAlive() ? BoardManager.instance.boardHolder : null;
        if (holder.IsAlive())
        {
            FiniteStateMachine? bfsm = holder.Owner.GetComponent<BoardController>()?.fsm;
            if (bfsm is not null) json.WriteString("board", bfsm.stateName);
            WriteTiles(holder, json);
        }
        WriteShapes(json);

        if (ScoreManager.instance.IsAlive())
        {
            ScoreManager s = ScoreManager.instance;
            // The two pairs are read from separate fields, so score and shownScore can differ
            // within one dump.
            json.WriteNumber("score", s._newScore);
            json.WriteNumber("best", s._newBest);
            json.WriteNumber("shownScore", s._score);
            json.WriteNumber("shownBest", s._best);
        }
        if (AudioManager.instance.IsAlive())
        {
            json.WriteBoolean("playMusic", AudioManager.instance.playMusic);
            json.WriteBoolean("playSFX", AudioManager.instance.playSFX);
            json.WriteBoolean("musicPlaying", AudioManager.instance.musicSource?.IsPlaying ?? false);
        }
        if (game is not null)
        {
            json.WriteBoolean("isTutorial", game.isTutorial);
            json.WriteBoolean("initialised", game.initialised);
            json.WriteBoolean("rewardPlayed", game.rewardPlayed);
            json.WriteBoolean("rewardAdReady", game.rewardAdReady);
            json.WriteNumber("launchCount", game.launchCount);
            json.WriteNumber("playedTime", game.playedTime);
        }
        if (scene.MainCamera is { } cam)
        {
            json.WriteNumber("cameraX", cam.Node.Position.X);
            json.WriteNumber("cameraSize", cam.OrthographicSize);
        }
        if (scene.Find(ObjectNames.Overlay)?.GetComponent<UiGroup>() is { } overlay) json.WriteNumber("overlayAlpha", overlay.Alpha);
        // Counts scene objects carrying the sound tag, not voices playing on the audio device.
        json.WriteNumber("sounds", CountTagged(scene, Tags.Sound));
        WriteObjects(scene, json);
    }

    /// <summary>
    /// Makes two passes over the holder with the same tag filter, so the n-th entry of "tiles" is
    /// the tile with index n in "blocks".
    /// </summary>
    private static void WriteTiles(Node holder, Utf8JsonWriter json)
    {
        json.WriteStartArray("tiles");
        for (int i = 0; i < holder.ChildCount; i++)
        {
            Node tile = holder.GetChild(i);
            if (tile.Owner.Tag != Tags.Board) continue;
            json.WriteNumberValue(BoardSnapshot.TileEntry(tile));
        }
        json.WriteEndArray();

        json.WriteStartArray("blocks");
        // Not null here: the holder passed in was itself read from a live board manager.
        BoardManager board = BoardManager.instance!;
        for (int tiles = 0, i = 0; i < holder.ChildCount; i++)
        {
            Node tile = holder.GetChild(i);
            if (tile.Owner.Tag != Tags.Board) continue;
            // Counts tagged tiles only, since other children of the holder would shift the columns
            // and rows. It advances before the blocks are looked at, so an empty tile still takes
            // up its place.
            int index = tiles++;
            for (int b = 0; b < tile.ChildCount; b++)
            {
                BlockController? block = tile.GetChild(b).Owner.GetComponent<BlockController>();
                if (block is null) continue;
                json.WriteStartObject();
                // Tiles run down one column before the next begins: with 8 rows, index 19 gives
                // column 19 / 8 = 2 and row 19 % 8 = 3.
                json.WriteNumber("column", index / board.rows);
                json.WriteNumber("row", index % board.rows);
                json.WriteNumber("type", (int)block.blockType);
                // A block without a state machine keeps the key with a JSON null, whereas "game"
                // and "board" are dropped in that case.
                json.WriteString("state", block.fsm?.stateName);
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    private static void WriteShapes(Utf8JsonWriter json)
    {
        // Returning before either array starts leaves both keys out, which tells a missing manager
        // from one with empty holders.
        if (!ShapeManager.instance.IsAlive()) return;
        List<Node> holders = ShapeManager.instance.shapeHolders;
        json.WriteStartArray("holders");
        foreach (Node holder in holders)
        {
            json.WriteStartObject();
            WritePlace(holder.Owner, json);
            // Includes children without a ShapeController, so it may exceed the number of "shapes"
            // entries for this holder.
            json.WriteNumber("children", holder.ChildCount);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("shapes");
        for (int h = 0; h < holders.Count; h++)
        {
            for (int c = 0; c < holders[h].ChildCount; c++)
            {
                Node shapeNode = holders[h].GetChild(c);
                ShapeController? shape = shapeNode.Owner.GetComponent<ShapeController>();
                if (shape is null) continue;
                Vector3 p = shapeNode.Position;
                json.WriteStartObject();
                // Also the position of the holder's entry in the "holders" array above.
                json.WriteNumber("holder", h);
                json.WriteNumber("family", (int)shape.shapeType);
                json.WriteNumber("rotation", shape.shapeRotation);
                json.WriteString("state", shape.fsm?.stateName);
                json.WriteNumber("x", p.X);
                json.WriteNumber("y", p.Y);
                // Local scale, the value OfferedShape.AtRest expects to be 0.5 for a shape resting
                // in its holder.
                json.WriteNumber("scale", shapeNode.LocalScale);
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }

    private static void WriteObjects(Scene scene, Utf8JsonWriter json)
    {
        json.WriteStartObject("objects");
        foreach (SceneObject o in scene.Objects)
        {
            // Inactive objects are kept, and WritePlace reports them as such; only dead or
            // unlisted ones are passed over.
            if (!o.IsAlive || Array.IndexOf(NamedObjects, o.Name) < 0) continue;
            json.WriteStartObject(o.Name);
            WritePlace(o, json);
            // Compares the sprite now on the renderer with the off sprite, so it tells what the
            // button shows, independently of playMusic and playSFX.
            if (o.GetComponent<Toggle>() is { } toggle) json.WriteBoolean("offLook", toggle.spriteRenderer?.Sprite == toggle.spriteOff);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    /// <summary>Where an object stands in the world, and whether it is active.</summary>
    private static void WritePlace(SceneObject o, Utf8JsonWriter json)
    {
        Vector3 p = o.Node.Position;
        json.WriteNumber("x", p.X);
        json.WriteNumber("y", p.Y);
        json.WriteBoolean("active", o.ActiveInHierarchy);
    }

    private static int CountTagged(Scene scene, string tag)
    {
        int n = 0;
        // Inactive objects count too, as long as they are alive.
        foreach (SceneObject o in scene.Objects) if (o.Tag == tag && o.IsAlive) n++;
        return n;
    }
}

/*
 * Proves that the bot's checks can fail, by breaking one rule on purpose in each run. The theory
 * passes a kind of sabotage to BotGames.Play, which adds a Saboteur to each "Main" scene the bot
 * starts. The Saboteur waits, does its damage through the game's own singletons, and the report
 * must then name the expected invariant. The strings in Sabotages must match the Saboteur's cases
 * exactly, since an unknown kind does nothing.
 */
using System.Numerics;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Core.SaveFormat;
using Tilemora.Diagnostics;
using Tilemora.Flow;
using Tilemora.Platform.Services;
using Tilemora.Tests.Game;
using Tilemora.Tests.Persistence;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Bot;

/// <summary>
/// Each invariant the bot holds the game to, broken on purpose by something slipped into "Main":
/// the bot names it and gives the seed that meets it again.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BotSabotageTests : IDisposable
{
    /// <summary>
    /// Fixed so that the replay command in the report can be predicted.
    /// </summary>
    private const ulong Seed = 5;
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, string> Sabotages => new()
    {
        { "points from nowhere", "points come only from a placement" },
        { "two blocks on a tile", "a tile holds at most one block" },
        { "an error line", "nothing is logged at error level but the prescribed lines" },
        { "a save field changed", "a save read back equals the game it was written from" },
        { "the shown score ahead", "the shown score never exceeds the score" },
        { "two shapes in a holder", "a holder holds at most one shape" },
        { "music with the music off", "music plays only while it is switched on" },
        { "a game over while shapes fit", "a game is over only when a placement leaves no shape that fits" },
        // The line check fails at each placement: no line clears and no game over comes, so without
        // its own end the run would play the full board for ever.
        { "a line check that throws", "nothing is logged at error level but the prescribed lines" },
    };

    [Theory]
    [MemberData(nameof(Sabotages))]
    public void The_bot_names_the_broken_invariant_and_the_seed_that_meets_it_again(string sabotage, string invariant)
    {
        // One game is enough, and the tutorial is already finished in the folder it starts from.
        BotReport report = BotGames.Play(FinishedTutorial.Folder(_temp.File("data")), 1, Seed,
            alsoInMain: scene => scene.CreateObject("Saboteur").AddComponent<Saboteur>().Kind = sabotage);

        // Looks for the expected name among whatever broke, because one act of sabotage may upset
        // other invariants too.
        Assert.True(report.BrokenByInvariant.ContainsKey(invariant), string.Join("\n", report.Broken));
        BrokenInvariant first = report.Broken.First(b => b.Invariant == invariant);
        // Games are counted from 1 in the report.
        Assert.Equal((Seed, 1), (first.Seed, first.Game));
        Assert.Equal($"--headless --bot 1 --seed {Seed}", first.Replay);
    }

    /// <summary>Does its one wrong thing once "Main" has played a little.</summary>
    private sealed class Saboteur : Behaviour
    {
        /// <summary>
        /// Set after AddComponent has returned, so it is still empty while the component is being
        /// added.
        /// </summary>
        public string Kind = "";
        private int _frames;
        private bool _done;

        protected internal override void OnUpdate()
        {
            // Acts on the 200th update, leaving the game time to set up its managers and shapes.
            if (_done || ++_frames < 200) return;
            AudioManager audio = AudioManager.instance!;
            // Returns before _done is set, so it tries again each frame until the bot has switched
            // the music off. Playing with the music on would break no rule.
            if (Kind == "music with the music off" && audio.playMusic) return;
            _done = true;
            Node holder = ShapeManager.instance!.shapeHolders[0];
            switch (Kind)
            {
                case "points from nowhere": ScoreManager.instance!.UpdateScore(10); break;
                case "two blocks on a tile":
                    Node tile = FreeTile();
                    // Two blocks, because a single one on a free tile would be a legal position.
                    for (int i = 0; i < 2; i++)
                        Scene.Instantiate(ShapeManager.instance.GetBlockPrefab(BlockTypes.Block_O)!, tile.Position, Quaternion.Identity, tile);
                    break;
                case "an error line": Engine.Log.Error("A saboteur's error."); break;
                // One above _newScore is the smallest lead that breaks the rule.
                case "the shown score ahead": ScoreManager.instance!._score = ScoreManager.instance._newScore + 1; break;
                case "two shapes in a holder":
                    Scene.Instantiate(ShapeManager.instance.GetShapePrefab(ShapeTypes.Shape_X)!, holder.Position, Quaternion.Identity, holder);
                    break;
                case "music with the music off": audio.musicSource!.Play(); break;
                case "a game over while shapes fit": GameController.instance!.fsm!.SwitchState(StateNames.Gameover); break;
                // Unlike the other cases this keeps doing harm, because the list stays null for
                // later line checks.
                case "a line check that throws": BoardManager.instance!.boardHolder!.Owner.GetComponent<BoardController>()!.newblocks = null!; break;
            }
        }

        protected internal override void OnApplicationQuit()
        {
            // This kind has no case in the switch above; its damage is done at quit. It rewrites
            // the save on disk with best raised by one, so 120 becomes 121 and the file no longer
            // matches the game.
            if (Kind != "a save field changed") return;
            string path = SaveFile.PathIn(Engine.DataFolder);
            Tilemora.Core.Save save = SaveFile.Read(path);
            save.best++;
            SaveFile.Write(path, save);
        }

        /// <summary>
        /// Finds the first tile without a block. The tag test is needed because the shape holders
        /// are children of the same node.
        /// </summary>
        private static Node FreeTile()
        {
            Node board = BoardManager.instance!.boardHolder!;
            for (int i = 0; i < board.ChildCount; i++)
                if (board.GetChild(i).Owner.Tag == Tags.Board && board.GetChild(i).ChildCount == 0) return board.GetChild(i);
            throw new InvalidOperationException("No free tile.");
        }
    }
}

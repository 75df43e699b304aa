/*
 * Drives a real engine frame by frame and checks what each frame takes from the input queue. Run
 * pushes the steps of a frame through Push, lets FrameGate.BeforeFrame move waiting input into
 * engine.Input, and has Taken turn that state into a short text before the engine steps. The order
 * matters: input pushed after BeforeFrame would wait for the next frame. The tests compare these
 * texts, or the frame numbers at which a key shows up. The recording test runs the same loop
 * twice, once writing a script and once fed by it.
 */
using System.Numerics;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Input;
using Tilemora.Platform.Services;

namespace Tilemora.Tests.Platform;

/// <summary>The input queue: what each frame takes of the presses, releases and keys pushed between frames, and what a recording of it replays.</summary>
public class InputQueueTests
{
    private static readonly Vector2 At = new(100f, 200f);

    /// <summary>Pushes each frame's input (a string of steps) before that frame, and writes down what every frame took.</summary>
    private static List<string> Run(Engine engine, string[] frames, int extraFrames = 0, HostOptions? options = null)
    {
        var gate = new FrameGate(options ?? new HostOptions(), default);
        var seen = new List<string>();
        // The extra frames push nothing, which leaves room for held-back input and repeats to come
        // out. With an empty array every frame is an extra one, as in a replay.
        for (int f = 0; f < frames.Length + extraFrames; f++)
        {
            if (f < frames.Length)
                foreach (string step in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries)) Push(engine.Queue, step);
            gate.BeforeFrame(engine);
            seen.Add(Taken(engine.Input));
            engine.Step();
            gate.FrameDone();
        }
        return seen;
    }

    private static void Push(InputQueue queue, string step)
    {
        switch (step)
        {
            case "press": queue.PressPointer(At); break;
            case "release": queue.ReleasePointer(At); break;
            case "move": queue.MovePointer(At + new Vector2(5f, 5f)); break;
            case "lost": queue.ReleaseAllKeys(); break;
            default:
                // Any other step is a sign and a key name: "+Down" presses, "-Down" releases and
                // "*Down" taps. The name must be one that KeyName.Find knows, because a null
                // result is not checked here.
                string key = KeyName.Find(step.TrimStart('+', '-', '*'))!;
                if (step[0] == '+') queue.PressKey(key);
                else if (step[0] == '-') queue.ReleaseKey(key);
                else queue.TapKey(key);
                break;
        }
    }

    private static string Taken(InputState input)
    {
        // Pointer events come first in their own order, then the keys in the fixed order of the
        // array below, so "+Enter press -Enter release +Up" reads "down,up,Up,Enter". A key that
        // is merely held adds nothing; it shows in frames that take a press or a repeat.
        var parts = new List<string>();
        foreach (PointerEvent e in input.Events) parts.Add(e.Kind == PointerEventKind.Down ? "down" : "up");
        foreach (string key in new[] { KeyName.Down, KeyName.Up, KeyName.Enter, "a" })
            if (input.KeyDown(key)) parts.Add(key);
        return string.Join(",", parts);
    }

    private static Engine NewEngine() => new(new EngineOptions { Log = new MemoryLog() });

    /// <summary>
    /// A row holds a description, the steps pushed before each frame and the text expected from
    /// each frame. In the last row the second press has to wait, and the Down and release behind it
    /// wait too, so frame 0 gives "down,up" and frame 1 gives "down,up,Down".
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a click inside one frame", ["press release"], ["down,up"] },
        { "two clicks inside one frame", ["press release press release", ""], ["down,up", "down,up"] },
        { "a press, a move and its release", ["press move", "release"], ["down", "up"] },
        { "four taps of one key inside one frame", ["+Down -Down +Down -Down +Down -Down +Down -Down", "", "", "", ""], ["Down", "Down", "Down", "Down", ""] },
        { "a script's taps, in order", ["*Down *Down *Enter", "", ""], ["Down", "Down,Enter", ""] },
        { "the system's repeats while held", ["+a +a +a", "+a", "-a"], ["a", "", ""] },
        { "keys and a click together", ["+Enter press -Enter release +Up"], ["down,up,Up,Enter"] },
        { "a press held back keeps what came after it waiting", ["press release press +Down release", ""], ["down,up", "down,up,Down"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_takes_its_input_in_order_up_to_the_second_press_of_the_pointer_or_of_a_key(string what, string[] pushed, string[] taken)
    {
        using Engine engine = NewEngine();
        // The failure text comes from a second run on a new engine, since the first one carries
        // the state its frames left behind.
        Assert.True(taken.SequenceEqual(Run(engine, pushed, taken.Length - pushed.Length)), $"{what}: took {string.Join(" | ", Run(NewEngine(), pushed, taken.Length - pushed.Length))}");
    }

    [Theory]
    [InlineData("Down", true)]
    [InlineData("Up", true)]
    [InlineData("Enter", false)]
    [InlineData("a", false)]
    public void A_held_arrow_repeats_after_four_tenths_of_a_second_then_every_tenth_and_other_keys_never(string key, bool repeats)
    {
        using Engine engine = NewEngine();
        // Held for a whole second, then let go, then nothing.
        var frames = new string[90];
        // A new string array holds nulls, which Run could not split.
        Array.Fill(frames, "");
        frames[0] = "+" + key;
        frames[60] = "-" + key;
        List<string> seen = Run(engine, frames);

        // Splitting on commas compares whole names, and KeyName.Find gives the spelling that Taken
        // writes.
        int[] pressed = seen.Select((s, f) => (s, f)).Where(x => x.s.Split(',').Contains(KeyName.Find(key)!)).Select(x => x.f).ToArray();
        // 0.4 s is 24 frames of a 60th; then one every 6 frames while held.
        int[] expected = repeats ? [0, 24, 30, 36, 42, 48, 54] : [0];
        // The last repeat falls on frame 24 + 5 × 6 = 54. The next would be due on frame 60, which
        // already takes the release.
        Assert.Equal(expected, pressed);
    }

    [Fact]
    public void Losing_the_keyboard_stops_a_repeat_and_a_later_press_counts_again()
    {
        using Engine engine = NewEngine();
        var frames = new string[60];
        Array.Fill(frames, "");
        frames[0] = "+Down";
        // Frame 10 comes before the first repeat, due on frame 24, so a repeat that survived the
        // loss would show up in the result.
        frames[10] = "lost";
        // No release was pushed since frame 0, yet this press must count as new. Its own first
        // repeat would be due on frame 64, after the run has ended.
        frames[40] = "+Down";
        List<string> seen = Run(engine, frames);
        Assert.Equal([0, 40], seen.Select((s, f) => (s, f)).Where(x => x.s == "Down").Select(x => x.f).ToArray());
    }

    [Fact]
    public void Moves_fold_into_one_and_past_its_room_the_queue_says_so_once_and_keeps_what_it_had()
    {
        var log = new MemoryLog();
        using var engine = new Engine(new EngineOptions { Log = log });
        for (int i = 0; i < 10_000; i++) engine.Queue.MovePointer(new Vector2(i, i));
        // The folded move fills one of the 256 places, so 255 taps fit and the last 45 are
        // dropped.
        for (int i = 0; i < 300; i++) engine.Queue.TapKey("a");
        var gate = new FrameGate(new HostOptions(), default);
        int taken = 0;
        // 400 frames are more than the 255 that the taps need, so a tap kept beyond the limit
        // would be counted too.
        for (int f = 0; f < 400; f++)
        {
            gate.BeforeFrame(engine);
            if (f == 0) Assert.Equal(new Vector2(9999f, 9999f), engine.Input.PointerScreen);
            if (engine.Input.KeyDown("a")) taken++;
            engine.Step();
        }
        // The one folded move and 255 of the taps had room; each tap took a frame of its own.
        Assert.Equal(255, taken);
        Assert.Equal(1, log.Count("More than 256 inputs waited for one frame; the newest are dropped."));
    }

    [Fact]
    public void A_recording_of_fast_clicks_taps_and_a_held_arrow_replays_frame_for_frame()
    {
        string path = Path.Combine(Path.GetTempPath(), $"queue-{Guid.NewGuid():N}.txt");
        try
        {
            // The last Down is never released. Its three presses are taken on frames 1, 2 and 3,
            // and the repeats follow on 27, 33 and 39, which makes six frames with "Down" among
            // the 44 played.
            string[] pushed = ["press release press release", "+Down -Down +Down -Down +Down", "", "move", "press move release"];
            var played = new List<string>();
            // Leaving this block disposes the recorder and then the engine, before the script is
            // loaded from the same path.
            using (Engine engine = NewEngine())
            using (var record = new ScriptRecorder(path, ["test"], engine.Log))
            {
                played = Run(engine, pushed, 40, new HostOptions { Record = record });
                record.Quit(engine);
            }

            using Engine replay = NewEngine();
            // Nothing is pushed here, so what the frames take comes from the script. The replay
            // runs 45 frames against 44 played, and the comparison leaves out the extra one.
            List<string> replayed = Run(replay, [], 45, new HostOptions { Script = InputScript.Load(path) });
            Assert.Equal(played, replayed.Take(played.Count));
            // The held arrow's repeats were recorded as presses of their own, and replayed as such.
            Assert.True(played.Count(p => p.Contains("Down")) > 5, string.Join(" | ", played));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

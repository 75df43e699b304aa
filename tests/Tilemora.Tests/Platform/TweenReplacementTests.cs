/*
 * Checks which tweens replace one another, when the takeover happens, and what becomes of
 * callbacks and sequences. Each test starts a tween on the "Driver" object, lets it run, starts a
 * rival and reads IsPlaying or the final scale. Durations are chosen so that the older tween could
 * not have ended by itself when it is expected to be stopped.
 */
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Tweens;

namespace Tilemora.Tests.Platform;

/// <summary>A tween that starts on a property another tween is changing takes it over: the older one stops where it is, silently.</summary>
public sealed class TweenReplacementTests
{
    private const int StepsPerSecond = 60;

    private static TestWorld World() => new(scene =>
    {
        SceneObject o = scene.CreateObject("Driver");
        o.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
    });

    private static Node Driver(TestWorld world) => world.Object("Driver").Node;

    /// <summary>
    /// Rounds to whole frames, so that a product just under a whole number does not lose a frame:
    /// 0.25 seconds is 15 steps.
    /// </summary>
    private static void Seconds(TestWorld world, float seconds) => world.Step((int)MathF.Round(seconds * StepsPerSecond));

    [Fact]
    public void A_later_tween_on_the_same_property_has_the_last_word_and_the_earlier_ones_callback_never_runs()
    {
        using TestWorld world = World();
        Node node = Driver(world);
        bool firstKilled = false, secondKilled = false;
        Tween first = node.ScaleTo(2f, 1f).SetEase(Ease.Linear).OnKill(() => firstKilled = true);
        Seconds(world, 0.5f);
        Tween second = node.ScaleTo(0f, 0.1f).OnKill(() => secondKilled = true);
        // 30 frames have run and 60 more follow, enough for the first tween to have reached its
        // end at 2 had it gone on. The second needs only 6.
        Seconds(world, 1f);

        // Without the replacement the first, still running, would carry the scale back up to 2.
        Assert.Equal(0f, node.LocalScale);
        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        // OnKill also runs when a tween completes, which is why the second one's flag is set;
        // being replaced does not run it.
        Assert.Equal((false, true), (firstKilled, secondKilled));
    }

    /// <summary>
    /// Each label is matched by both switches in the test, where an unknown one falls through to
    /// the scale tweens. A new pair needs an arm in each switch, or it tests something else than it
    /// says.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        { "move, then move along X", true },
        { "move along X, then move", true },
        { "move along X, then move along Y", false },
        { "colour, then fade", true },
        { "scale, then move", false },
        { "scale of another node", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Only_a_tween_that_writes_the_same_value_replaces_the_one_running(string pair, bool replaces)
    {
        using TestWorld world = World();
        Node node = Driver(world);
        Node other = world.Scene.CreateObject("Other").Node;
        SpriteRenderer sprite = node.Owner.GetComponent<SpriteRenderer>()!;
        Tween running = pair switch
        {
            "move, then move along X" => node.Move(new Vector3(1f, 1f, 0f), 1f),
            "move along X, then move" or "move along X, then move along Y" => node.MoveX(1f, 1f),
            "colour, then fade" => sprite.ColorTo(new Color(1f, 0f, 0f, 1f), 1f),
            _ => node.ScaleTo(2f, 1f),
        };
        // One step gets the older tween under way, and the one after the rival is created lets
        // that start and take over. Both last 60 frames, so a tween that has stopped after two was
        // replaced.
        world.Step();
        _ = pair switch
        {
            "move, then move along X" => node.MoveX(-1f, 1f),
            "move along X, then move" => node.Move(Vector3.Zero, 1f),
            "move along X, then move along Y" => node.MoveY(1f, 1f),
            "colour, then fade" => sprite.FadeTo(0f, 1f),
            "scale, then move" => node.Move(Vector3.One, 1f),
            _ => other.ScaleTo(3f, 1f),
        };
        world.Step();

        Assert.Equal(!replaces, running.IsPlaying);
    }

    [Fact]
    public void A_delayed_tween_takes_over_only_once_it_starts_moving()
    {
        using TestWorld world = World();
        Node node = Driver(world);
        Tween running = node.MoveY(1f, 1f);
        world.Step();
        // The delay is 30 frames. The first check comes after 15, the second after 45, when the
        // older tween has run 46 of its 60 frames and so can only have been stopped by the
        // takeover.
        node.MoveY(-1f, 0.2f).SetDelay(0.5f);
        Seconds(world, 0.25f);
        Assert.True(running.IsPlaying);
        Seconds(world, 0.5f);
        Assert.False(running.IsPlaying);
    }

    [Fact]
    public void A_sequence_whose_member_is_replaced_still_ends_and_runs_its_callback_and_its_own_members_do_not_replace_each_other()
    {
        using TestWorld world = World();
        Node node = Driver(world);
        bool ended = false;
        Tween joined = node.MoveX(2f, 0.5f);
        world.Engine.Tweens.Sequence()
            .Append(node.ScaleTo(2f, 0.5f))
            .Insert(0f, joined)
            .Insert(0f, node.Move(Vector3.One, 0.5f))
            .Append(node.ScaleTo(1f, 0.5f))
            .OnKill(() => ended = true);
        world.Step();
        Assert.True(joined.IsPlaying);
        // This outside tween replaces the sequence's first scale and is done in 6 frames. The
        // sequence still keeps its own time: its second scale starts at half a second and brings
        // the scale from there to 1.
        node.ScaleTo(5f, 0.1f);
        Seconds(world, 2f);

        Assert.True(ended);
        // The sequence's last scale started after the outside one and has the last word.
        Assert.Equal(1f, node.LocalScale);
    }
}

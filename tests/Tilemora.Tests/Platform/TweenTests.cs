/*
 * Checks the tween engine by stepping a small scene at 60 steps a second and reading back what the
 * tweens wrote. World builds the scene with one "Driver" object, and Driver returns its node.
 * Timing tests go through StepsToKill, which starts a tween from inside a frame's update and
 * counts steps until its kill action runs. The others start tweens between steps, so n steps stand
 * for n / 60 seconds of tween time. Besides timing, they cover sequence layout, ease curves, the
 * kinds of value a tween can drive, stale handles to pooled cores, and allocation.
 */
using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Mathematics;
using Tilemora.Platform.Scenes;
using Tilemora.Platform.Tweens;

namespace Tilemora.Tests.Platform;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so none of them runs
/// beside the allocation count in the last test.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// Turns seconds into step counts: 0.25 s is 15 steps. The step counts written out in the tests
    /// rest on this rate too.
    /// </summary>
    private const int StepsPerSecond = 60;

    /// <summary>A "Driver" object with a recorder (which allocates its journal lines), a UI group, a sprite, an image and a label to tween.</summary>
    private static TestWorld World(bool recorder = true) => new(scene =>
    {
        SceneObject o = scene.CreateObject("Driver");
        // StepsToKill needs the recorder and fails without it; the allocation test leaves it out.
        if (recorder) o.AddComponent<Recorder>();
        o.AddComponent<UiGroup>();
        // Four different channel values, so that a tween writing to the wrong channel shows. The
        // colour rows of Kinds start from these same numbers.
        o.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        o.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        o.AddComponent<TextLabel>();
    });

    private static Node Driver(TestWorld world) => world.Object("Driver").Node;

    /// <summary>
    /// Calls <paramref name="start"/> during the driver's update of the next frame, handing it a
    /// kill action, then steps until that runs; the count of tween steps from start to kill, both included.
    /// </summary>
    private static int StepsToKill(TestWorld world, Action<Action> start)
    {
        // -1 means "not yet": startFrame guards against a second start, and killFrame ends the
        // stepping loop.
        long startFrame = -1, killFrame = -1;
        Recorder driver = world.Object("Driver").GetComponent<Recorder>()!;
        // The hook is called for more than updates and again on later frames, so it acts on the
        // first "Update" alone. Starting there lets the tween take its first step in that same
        // frame.
        driver.Then = (self, hook) =>
        {
            if (hook != "Update" || startFrame >= 0) return;
            startFrame = self.Engine.Clock.Frame;
            start(() =>
            {
                killFrame = self.Engine.Clock.Frame;
                self.Write("Kill");
            });
        };
        // Gives up after 600 steps, or 10 s of game time, well past the longest case of 183 steps,
        // so a kill that never comes fails the assertion below instead of hanging.
        for (int i = 0; i < 10 * StepsPerSecond && killFrame < 0; i++) world.Step();
        driver.Then = null;
        Assert.True(killFrame >= 0, "the kill never came");
        // The kill runs in the tween step: after the frame's updates and before its late updates.
        Assert.Equal(new[] { "Driver:Update", "Driver:Kill", "Driver:Late" }, world.Journal.TakeLast(3));
        // Both end frames count: a tween of 0 s started and killed in the same frame gives 1, and
        // one of 0.25 s killed 14 frames after its start gives 15.
        return (int)(killFrame - startFrame + 1);
    }

    /// <summary>
    /// Steps are seconds times 60, except that a tween of no length still takes one step to write
    /// its target and be killed.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(1.5f, 90)]
    [InlineData(0.4f, 24)]
    [InlineData(0f, 1)]
    public void ATweenStartedInAFramesUpdatesEndsInItsNthTweenStep(float seconds, int steps)
    {
        var world = World();
        Assert.Equal(steps, StepsToKill(world, kill => Driver(world).MoveX(5f, seconds).OnKill(kill)));
        // Compared without tolerance: the last step has to land on the target itself, not on a
        // rounded ease result.
        Assert.Equal(5f, Driver(world).Position.X);
    }

    /// <summary>
    /// First row: 0.5 + 0.25 + 0.4 + 1.5 + 0.4 = 3.05 s, or 183 steps. Second row: the moves
    /// inserted at 1.0 end at 2.0, the next fade is appended there and ends at 2.75, and the
    /// interval brings it to 3.0 s, or 180 steps.
    /// </summary>
    [Theory]
    [InlineData("interval 0.5, alpha 0.25, move 0.4, interval 1.5, move 0.4", 183)]
    [InlineData("alpha 0.75, two 1 s moves inserted at 1.0, alpha 0.75, interval 0.25", 180)]
    public void ASequenceIsKilledWhenItsTimelineEnds(string layout, int steps)
    {
        var world = World();
        Node node = Driver(world);
        UiGroup group = node.Owner.GetComponent<UiGroup>()!;
        Assert.Equal(steps, StepsToKill(world, kill =>
        {
            Sequence s = world.Engine.Tweens.Sequence();
            // The layout text is a description, not parsed: its first word picks one of the two
            // sequences built here, so a change to the text must be matched by hand in the calls.
            if (layout.StartsWith("interval", StringComparison.Ordinal))
                s.AppendInterval(0.5f).Append(group.FadeTo(0f, 0.25f)).Append(node.MoveX(1f, 0.4f))
                    .AppendInterval(1.5f).Append(node.MoveY(1f, 0.4f));
            else
                s.Append(group.FadeTo(0f, 0.75f)).Insert(1f, node.MoveX(1f, 1f)).Insert(1f, node.MoveY(1f, 1f))
                    .Append(group.FadeTo(1f, 0.75f)).AppendInterval(0.25f);
            s.OnKill(kill).Play();
        }));
        // The member tweens must be released along with the sequence, or they would still be
        // counted here.
        Assert.Equal(0, world.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void AppendStartsAfterTheLongestEntryAndEachTweenStartsFromWhereTheValueIs()
    {
        var world = World();
        Node node = Driver(world);
        world.Engine.Tweens.Sequence()
            .Append(node.MoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, node.MoveY(1f, 1f).SetEase(Ease.Linear))
            .Append(node.MoveX(3f, 0.5f).SetEase(Ease.Linear)); // from 1.25 s, after the move in y

        // 75 steps reach 1.25 s, where the move in y (0.25 to 1.25 s) has just ended. The second
        // move in x has not yet gained any ground, so x still stands at 1.
        world.Step(StepsPerSecond * 5 / 4);
        Assert.Equal(1f, node.Position.X, 4);
        Assert.Equal(1f, node.Position.Y, 4);
        world.Step(StepsPerSecond / 4);
        // Half of the last move: from 1, where the first move left x, towards 3 gives 2. Had the
        // start been read when the sequence was built, it would be 0 and x would be 1.5.
        Assert.Equal(2f, node.Position.X, 4);
        world.Step(StepsPerSecond / 4);
        Assert.Equal(new Vector3(3f, 1f, 0f), node.Position);
    }

    /// <summary>
    /// The formulas are written out here apart from the engine's, with t from 0 to 1. The back
    /// eases leave that range: OutBack at 0.5 gives about 1.088, and InBack at 0.25 about -0.064.
    /// "Default" shares the OutQuad arm, which pins the ease a tween has when none is set.
    /// </summary>
    private static float Expected(string ease, float t)
    {
        const float s = 1.70158f;
        return ease switch
        {
            "Linear" => t,
            "Default" or "OutQuad" => 1f - (1f - t) * (1f - t),
            "OutBack" => 1f + (s + 1f) * MathF.Pow(t - 1f, 3f) + s * MathF.Pow(t - 1f, 2f),
            "InBack" => (s + 1f) * t * t * t - s * t * t,
            _ => throw new ArgumentOutOfRangeException(nameof(ease)),
        };
    }

    [Theory]
    [InlineData("Default", 15)]
    [InlineData("OutQuad", 30)]
    [InlineData("Linear", 20)]
    [InlineData("OutBack", 30)]
    [InlineData("OutBack", 50)]
    [InlineData("InBack", 15)]
    [InlineData("InBack", 45)]
    public void EasesShapeTheWayAsTheirFormulasSay(string ease, int steps)
    {
        var world = World();
        float value = 0f;
        Tween tween = world.Engine.Tweens.To(() => value, v => value = v, 10f, 1f);
        // "Default" is no name to parse: that row leaves the ease unset to see what the engine
        // chooses.
        if (ease != "Default") tween.SetEase(Enum.Parse<Ease>(ease));

        world.Step(steps);

        Assert.Equal(10f * Expected(ease, steps / (float)StepsPerSecond), value, 3);
    }

    [Fact]
    public void ADelayedTweenIsPlayingWhileItWaitsAndStartsFromTheValueAsItStartsMoving()
    {
        var world = World();
        Node node = Driver(world);
        // The delay takes 15 steps and the move 30, so the tween ends on step 45.
        Tween tween = node.MoveX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);

        world.Step(10);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0f, node.Position.X);
        // Moved during the wait, after the tween was made. At step 30 the move is half done, and 4
        // + (10 - 4) / 2 = 7; a start value taken at creation would give 5.
        node.Position = new Vector3(4f, 0f, 0f);
        world.Step(20);
        Assert.Equal(7f, node.Position.X, 4);
        // Step 44, one short of the end; the single step after it must finish the tween.
        world.Step(14);
        Assert.True(tween.IsPlaying);
        world.Step();
        Assert.False(tween.IsPlaying);
        Assert.Equal(10f, node.Position.X);
    }

    /// <summary>Every kind of tween: what it reads as a row of numbers, where that starts and where it ends.</summary>
    public static TheoryData<string, float[], float[]> Kinds => new()
    {
        { "Move", new[] { 0f, 0f, 0f }, new[] { 1f, -2f, 3f } },
        { "MoveX", new[] { 0f, 0f, 0f }, new[] { 1f, 0f, 0f } },
        { "MoveY", new[] { 0f, 0f, 0f }, new[] { 0f, -2f, 0f } },
        { "Scale", new[] { 1f }, new[] { 3f } },
        { "Float", new[] { 2f }, new[] { -4f } },
        { "Color", new[] { 0.2f, 0.4f, 0.6f, 1f }, new[] { 1f, 0f, 0.5f, 0.5f } },
        { "ColorAlpha", new[] { 0.2f, 0.4f, 0.6f, 1f }, new[] { 0.2f, 0.4f, 0.6f, 0.25f } },
        { "GroupAlpha", new[] { 1f }, new[] { 0f } },
        { "SpriteColor", new[] { 0.2f, 0.4f, 0.6f, 1f }, new[] { 1f, 0f, 0.5f, 0.5f } },
        { "SpriteAlpha", new[] { 0.2f, 0.4f, 0.6f, 1f }, new[] { 0.2f, 0.4f, 0.6f, 0.25f } },
        { "ImageAlpha", new[] { 0.2f, 0.4f, 0.6f, 1f }, new[] { 0.2f, 0.4f, 0.6f, 0.25f } },
        { "LabelFace", new[] { 1f, 1f, 1f, 1f }, new[] { 1f, 1f, 1f, 0f } },
        { "LabelOutline", new[] { 0f, 0f, 0f, 1f }, new[] { 0f, 0f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindMovesOnlyItsOwnValuesAndEndsExactlyOnTheTarget(string kind, float[] from, float[] to)
    {
        var world = World();
        Node node = Driver(world);
        SceneObject o = node.Owner;
        SpriteRenderer sprite = o.GetComponent<SpriteRenderer>()!;
        Image image = o.GetComponent<Image>()!;
        TextLabel label = o.GetComponent<TextLabel>()!;
        UiGroup group = o.GetComponent<UiGroup>()!;
        // The two locals stand in for a component's property in the plain To and ToAlpha cases;
        // their first values must match the "Float" and "Color" rows of Kinds.
        float number = 2f;
        Color colour = new(0.2f, 0.4f, 0.6f, 1f);
        static float[] Of(Color c) => new[] { c.R, c.G, c.B, c.A };
        static float[] At(Vector3 v) => new[] { v.X, v.Y, v.Z };
        static Color ColorOf(float[] v) => new(v[0], v[1], v[2], v[3]);

        const float seconds = 0.5f;
        Func<float[]> read;
        // Each case starts its tween and sets read to fetch the whole value, not just the part
        // being tweened, so that a stray write to another channel or axis is caught.
        switch (kind)
        {
            case "Move": node.Move(new Vector3(to[0], to[1], to[2]), seconds); read = () => At(node.Position); break;
            case "MoveX": node.MoveX(to[0], seconds); read = () => At(node.Position); break;
            case "MoveY": node.MoveY(to[1], seconds); read = () => At(node.Position); break;
            case "Scale": node.ScaleTo(to[0], seconds); read = () => new[] { node.LocalScale }; break;
            case "Float": world.Engine.Tweens.To(() => number, v => number = v, to[0], seconds); read = () => new[] { number }; break;
            case "Color": world.Engine.Tweens.To(() => colour, c => colour = c, ColorOf(to), seconds); read = () => Of(colour); break;
            case "ColorAlpha": world.Engine.Tweens.ToAlpha(() => colour, c => colour = c, to[3], seconds); read = () => Of(colour); break;
            case "GroupAlpha": group.FadeTo(to[0], seconds); read = () => new[] { group.Alpha }; break;
            case "SpriteColor": sprite.ColorTo(ColorOf(to), seconds); read = () => Of(sprite.Color); break;
            case "SpriteAlpha": sprite.FadeTo(to[3], seconds); read = () => Of(sprite.Color); break;
            case "ImageAlpha": image.FadeTo(to[3], seconds); read = () => Of(image.Color); break;
            case "LabelFace": label.FadeFace(to[3], seconds); read = () => Of(label.FaceColor); break;
            case "LabelOutline": label.FadeOutline(to[3], seconds); read = () => Of(label.OutlineColor); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }

        // Making a tween must not write anything: the value is still at its start until the first
        // step.
        Assert.Equal(from, read());
        world.Step(StepsPerSecond / 4); // half way: three quarters of the way on the default ease
        // Half the time on the default ease is 1 - 0.5 * 0.5 = 0.75 of the way, so "Float" should
        // read 2 - 6 * 0.75 = -2.5. Channels that must not move have equal from and to, so the
        // same formula holds them still.
        float[] half = read();
        for (int i = 0; i < from.Length; i++)
            Assert.True(MathF.Abs(from[i] + (to[i] - from[i]) * 0.75f - half[i]) < 0.003f, $"channel {i} at half time: {half[i]}");
        world.Step(StepsPerSecond / 4);
        Assert.Equal(to, read());
    }

    [Fact]
    public void RotationGoesToEulerAnglesAppliedZThenXThenY()
    {
        var world = World();
        Node node = Driver(world);
        // By quarter turns about z, x, then y, the x axis goes to y, to z and back to x, while the
        // y axis goes to -x, stays there, then goes to z. Turning about x, y, then z would send
        // the x axis to -z instead.
        node.RotateTo(new Vector3(90f, 90f, 90f), 0.1f);
        world.Step(6);

        Vector3 x = Vector3.Transform(Vector3.UnitX, node.Rotation);
        Vector3 y = Vector3.Transform(Vector3.UnitY, node.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, x) < 1e-5f, $"x axis went to {x}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, y) < 1e-5f, $"y axis went to {y}");
    }

    [Fact]
    public void RotationTakesTheShortestWay()
    {
        var world = World();
        Node node = Driver(world);
        node.Rotation = Angles.FromEuler(new Vector3(0f, 0f, 170f));
        node.RotateTo(new Vector3(0f, 0f, -170f), 1f).SetEase(Ease.Linear);

        world.Step(StepsPerSecond / 2);
        // From 170 to -170 is 20 degrees across the half turn, so the middle is 180; the long way
        // round would pass 0. The absolute value is taken because 180 and -180 are the same angle.
        Assert.Equal(180f, MathF.Abs(Angles.PlanarAngle(node.Rotation) * Angles.RadToDeg), 2);
        world.Step(StepsPerSecond / 2);
        Assert.Equal(-170f, Angles.PlanarAngle(node.Rotation) * Angles.RadToDeg, 2);
    }

    [Fact]
    public void AHandleToAnEndedTweenOrSequenceStaysEndedWhenItsPooledCoreIsReused()
    {
        var world = World();
        Node node = Driver(world);
        bool staleKill = false;
        Tween first = node.MoveX(1f, 0.1f);
        Sequence firstSequence = world.Engine.Tweens.Sequence().AppendInterval(0.1f);
        Assert.True(first.IsPlaying);
        Assert.True(firstSequence.IsPlaying);
        world.Step(6);
        Assert.False(first.IsPlaying);
        Assert.False(firstSequence.IsPlaying);

        Tween second = node.MoveX(2f, 0.1f);
        Sequence secondSequence = world.Engine.Tweens.Sequence().AppendInterval(0.1f);
        // Without this reuse the test would prove nothing: the old handles must point at the very
        // cores that now serve the new tween and sequence.
        Assert.Same(first.Core, second.Core);
        Assert.Same(firstSequence.Core, secondSequence.Core);
        Assert.False(first.IsPlaying);
        Assert.False(firstSequence.IsPlaying);
        Assert.True(second.IsPlaying);

        // Setters through the stale handles do nothing to the new ones.
        first.SetDelay(10f).OnKill(() => staleKill = true);
        // Had either stale call reached the reused core, 10 s would be added to the new tween or
        // sequence, and it would still be playing after the 6 steps below.
        firstSequence.AppendInterval(10f).OnKill(() => staleKill = true);
        world.Step(6);
        Assert.False(second.IsPlaying);
        Assert.False(secondSequence.IsPlaying);
        Assert.False(staleKill);
        Assert.Equal(2f, node.Position.X);
    }

    [Fact]
    public void ATweenInASequenceIsDrivenByTheSequenceAndItsKillRunsWhenItEnds()
    {
        var world = World();
        Node node = Driver(world);
        int memberKills = 0;
        // Left on its own this tween would be done after 15 steps; appended, it waits for its
        // place at 0.5 s.
        Tween member = node.MoveX(1f, 0.25f).OnKill(() => memberKills++);
        world.Engine.Tweens.Sequence().AppendInterval(0.5f).Append(member).AppendInterval(0.5f);

        world.Step(30);
        Assert.Equal(0f, node.Position.X, 5);
        Assert.True(member.IsPlaying);
        world.Step(15);
        Assert.Equal(1f, node.Position.X);
        Assert.Equal(1, memberKills);
        Assert.False(member.IsPlaying);
        // Runs out the closing interval: the end of the sequence must not kill its member a second
        // time.
        world.Step(30);
        Assert.Equal(1, memberKills);
    }

    [Fact]
    public void StartingTweensAndSequencesAllocatesNothingOnceThePoolsHaveGrown()
    {
        var world = World(recorder: false);
        Node node = Driver(world);
        UiGroup group = node.Owner.GetComponent<UiGroup>()!;
        float value = 0f;
        int kills = 0;
        // The delegates are made once, out here, because a capturing lambda allocates when it is
        // created and would be counted against the engine.
        Func<float> get = () => value;
        Action<float> set = v => value = v;
        Action killed = () => kills++;
        void Frame(int i)
        {
            node.MoveX(i % 7, 0.2f).SetEase(Ease.OutBack);
            world.Engine.Tweens.To(get, set, i, 0.3f).SetDelay(0.1f).OnKill(killed);
            world.Engine.Tweens.Sequence()
                .Append(group.FadeTo(0.5f, 0.1f))
                .Insert(0.05f, node.ScaleTo(1.5f, 0.2f).SetEase(Ease.Linear))
                .AppendInterval(0.1f)
                .OnKill(killed);
            world.Step();
        }
        // Warm-up: the longest run lasts 0.4 s, about 24 frames, so well before 120 frames as many
        // tweens end as start and the pools have stopped growing.
        for (int i = 0; i < 120; i++) Frame(i);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 120; i++) Frame(i);
        });

        Assert.Equal(0, allocated);
        // Shows that tweens really ran out during the measured half too: 240 frames start 480 with
        // a kill action, of which some 40 are still running at the end, while the warm-up alone
        // could give no more than 240.
        Assert.True(kills > 400);
    }
}

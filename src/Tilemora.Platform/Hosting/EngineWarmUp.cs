using System.Reflection;
using System.Runtime.InteropServices;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Input;
using Tilemora.Platform.Services;
using Tilemora.Platform.Tweens;

namespace Tilemora.Platform.Hosting;

/// <summary>
/// The engine's code that ahead-of-time images cannot hold (the runtime's generic collections over
/// the engine's own structs), run once on throwaway objects so that the JIT compiles it on the
/// calling worker and not on the frame thread the first time play needs it; compiled code is shared
/// by every caller. A throwaway engine with no scene is stepped through a pointer press, a timeline
/// of tweens and a silent voice. Touches nothing a running game has.
/// </summary>
public static class EngineWarmUp
{
    public static void Run()
    {
        using var engine = new Engine(new EngineOptions { Log = new MemoryLog() });
        float value = 0f;
        Tween first = engine.Tweens.To(() => value, v => value = v, 1f, 0.05f), second = engine.Tweens.To(() => value, v => value = v, 0f, 0.05f);
        engine.Tweens.Sequence().Append(first).Append(second).AppendInterval(0.05f).Play();
        int voice = engine.Audio.Start(new Audio.AudioClip("warm-up", new short[64], 44100), loop: false, volume: 0f);
        for (int i = 0; i < 12; i++)
        {
            if (i == 1) engine.Input.PressPointer(new System.Numerics.Vector2(10, 10));
            if (i == 2) engine.Input.MovePointer(new System.Numerics.Vector2(20, 20));
            if (i == 3) engine.Input.ReleasePointer(new System.Numerics.Vector2(20, 20));
            engine.Step();
        }
        engine.Audio.Stop(voice);

        WarmUpCalls.Exercise(new List<PointerEvent>(1), default);
        WarmUpCalls.Exercise(new List<SequenceCore.Entry>(1), default);
        // The draw list's sort: more than the insertion sort's 16 places, so the partitioning runs too.
        var keys = new DrawSortKey[40];
        var commands = new DrawCommand[40];
        Array.Sort(keys, commands, 0, keys.Length);
        _ = keys.AsSpan().Slice(1);
        _ = commands.AsSpan().Slice(1);
        var text = new char[4];
        Array.Resize(ref text, 8);
        _ = EqualityComparer<float>.Default.Equals(1f, 2f);
        PrelinkActivator();
    }

    /// <summary>
    /// Once the runtime's activator has been recompiled at its higher tier, the first making of a component type
    /// after that calls the runtime through an interop stub compiled only then: the first score popup of a game did
    /// it on the frame thread. Linked here, the stub is ready; a runtime without that method has nothing to prepare.
    /// </summary>
    private static void PrelinkActivator()
    {
        foreach (MethodInfo method in typeof(RuntimeTypeHandle).GetMethods(BindingFlags.NonPublic | BindingFlags.Static))
            if (method.Name == "GetActivationInfo" && (method.Attributes & MethodAttributes.PinvokeImpl) != 0) Marshal.Prelink(method);
    }
}

/// <summary>Every common member of a list or a table of one instantiation run once, for a warm-up.</summary>
public static class WarmUpCalls
{
    public static void Exercise<T>(List<T> list, T item)
    {
        list.Add(item);
        list.Add(item);
        list[0] = list[1];
        _ = list.Contains(item);
        _ = list.IndexOf(item);
        foreach (T _ in list) { }
        list.Remove(item);
        list.RemoveAt(0);
        list.Capacity = 4;
        list.Clear();
        _ = list.Count;
    }

    public static void Exercise<TKey, TValue>(Dictionary<TKey, TValue> table, TKey[] keys, TValue item) where TKey : notnull
    {
        table.Add(keys[0], item);
        foreach (TKey key in keys) table[key] = item;
        _ = table.TryGetValue(keys[0], out _);
        foreach (KeyValuePair<TKey, TValue> _ in table) { }
        table.Remove(keys[0]);
        table.Remove(keys[^1], out _);
        table.Clear();
    }
}

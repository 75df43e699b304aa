using System.Reflection;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Structure;

/// <summary>
/// The window tests are chosen by their trait, Needs=Display, never by where they stand: a
/// window test outside Window/ would slip through a filter by namespace, and a pure unit test
/// inside it would be left out. The trait comes with the base class every window test has; a
/// class that takes the display any other way would go without it.
/// </summary>
public sealed class DisplayTraitTests
{
    private static bool NeedsDisplay(Type type) =>
        type.GetCustomAttributes<TraitAttribute>(inherit: true).Any(t => t is { Name: "Needs", Value: "Display" });

    private static bool TakesTheDisplay(Type type) =>
        type.GetConstructors().Any(c => c.GetParameters().Any(p => p.ParameterType == typeof(XvfbDisplay)));

    [Fact]
    public void Exactly_the_classes_that_open_a_display_carry_the_trait()
    {
        var wrong = new List<string>();
        foreach (Type type in typeof(DisplayTraitTests).Assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract))
        {
            bool window = typeof(WindowTest).IsAssignableFrom(type);
            if (TakesTheDisplay(type) && !window) wrong.Add($"{type.Name} takes the display but is no {nameof(WindowTest)}, so it lacks their trait");
            if (window != NeedsDisplay(type))
                wrong.Add(window ? $"{type.Name} opens a display without [Trait(\"Needs\", \"Display\")]"
                                 : $"{type.Name} says it needs a display but is no {nameof(WindowTest)}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}

using System.Reflection;
using Tilemora.Tests.Window;

namespace Tilemora.Tests.Structure;

/// <summary>
/// The window tests are chosen by their trait, Needs=Display, never by where they stand: a
/// window test outside Window/ would slip through a filter by namespace, and a pure unit test
/// inside it would be left out.
/// </summary>
public sealed class DisplayTraitTests
{
    private static bool NeedsDisplay(Type type) =>
        type.GetCustomAttributes<TraitAttribute>().Any(t => t is { Name: "Needs", Value: "Display" });

    [Fact]
    public void Exactly_the_classes_that_open_a_display_carry_the_trait()
    {
        var wrong = new List<string>();
        foreach (Type type in typeof(DisplayTraitTests).Assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract))
        {
            bool opens = typeof(WindowTest).IsAssignableFrom(type);
            if (opens != NeedsDisplay(type))
                wrong.Add(opens ? $"{type.Name} opens a display without [Trait(\"Needs\", \"Display\")]"
                                : $"{type.Name} says it needs a display but is no {nameof(WindowTest)}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}

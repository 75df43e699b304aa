namespace Tilemora.Tests.Window;

public sealed class WindowLookupTests
{
    [Theory]
    // The failure a busy display gave: a window closed while the search walked the tree.
    [InlineData(1, "X Error of failed request:  BadWindow (invalid Window parameter)\n  Major opcode of failed request:  15 (X_QueryTree)", true)]
    [InlineData(1, "", true)]
    [InlineData(1, "Error: Can't open display: :99", false)]
    [InlineData(2, "Unknown option: --bogus", false)]
    public void A_search_is_asked_again_only_while_the_display_is_settling(int exit, string errors, bool again) =>
        Assert.Equal(again, Tools.IsPassing(exit, errors));
}

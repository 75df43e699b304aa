/*
 * Pins the starting values of a new save through its description, so a changed default or class
 * name fails here.
 */
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.SaveFormat;

public sealed class SaveRecordTests
{
    [Fact]
    public void A_new_save_is_all_zero_with_empty_lists_and_logs_as_its_class_name()
    {
        var save = new GameSave();

        Assert.Equal("0 0 0 0 00000000f 0 0 0 0 00000000f 00000000f 0 [] [] []", SaveSamples.Describe(save));
        Assert.Equal("Save", save.ToString());
    }
}

/*
 * Compares SaveWriter and SaveReader with the platform's own implementations of the format, in
 * both directions. Samples are copied into the global Save class, which the standard serializer
 * can handle, and then compared either as bytes or through the text that SaveSamples makes of each
 * record. NrbfDecoder gives a further view of the written stream, by member name and without
 * building a Save.
 */
using System.Formats.Nrbf;
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.Tests.SaveFormat;

/// <summary>The codec against the standard implementations of the format.</summary>
public sealed class SaveInteropTests
{
    [Theory]
    [MemberData(nameof(SaveSampleCases.Names), MemberType = typeof(SaveSampleCases))]
    public void Writes_the_bytes_the_standard_serializer_writes(string sample)
    {
        GameSave save = SaveSamples.ByName(sample);

        byte[] expected = StandardSerializer.Serialize(SaveSamples.ToReference(save));
        // The library name is part of the stream, so the writer is given the one the standard
        // serializer records for the reference class; under its default name the bytes would
        // differ.
        byte[] actual = SaveWriter.Write(save, StandardSerializer.LibraryName);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(actual));
    }

    [Theory]
    [MemberData(nameof(SaveSampleCases.Names), MemberType = typeof(SaveSampleCases))]
    public void The_standard_serializer_reads_what_the_writer_wrote(string sample)
    {
        GameSave save = SaveSamples.ByName(sample);

        global::Save read = StandardSerializer.Deserialize(SaveWriter.Write(save));

        Assert.Equal(SaveSamples.Describe(save), SaveSamples.Describe(read));
    }

    [Fact]
    public void The_standard_decoder_sees_the_class_its_members_and_their_values()
    {
        GameSave save = SaveSamples.Full();

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveWriter.Write(save)));

        Assert.Equal("Save", root.TypeName.FullName);
        Assert.Equal(SaveWriter.DefaultLibraryName, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(
            ["score", "best", "playMusic", "playSFX", "playedTime", "launchCount", "isTutorial", "gameOverCount",
             "restartCount", "lastAdTime", "lastRewardTime", "rewardPlayed", "boardState", "shapeState", "shapeRotationState"],
            root.MemberNames);
        Assert.Equal(
            [save.score, save.best, save.playMusic, save.playSFX, save.launchCount, save.isTutorial, save.rewardPlayed],
            new[] { "score", "best", "playMusic", "playSFX", "launchCount", "isTutorial", "rewardPlayed" }.Select(root.GetInt32));
        Assert.Equal(save.playedTime, root.GetSingle("playedTime"));
        Assert.Equal(save.boardState, DecodedList(root, "boardState"));
        Assert.Equal(save.shapeState, DecodedList(root, "shapeState"));
        Assert.Equal(save.shapeRotationState, DecodedList(root, "shapeRotationState"));
    }

    [Theory]
    [InlineData("Full", false)]
    [InlineData("Empty", false)]
    [InlineData("Full", true)]
    [InlineData("Partial", true)]
    [InlineData("Extremes", true)]
    public void Reads_what_the_standard_serializer_wrote_under_another_library(string sample, bool spareCapacity)
    {
        GameSave save = SaveSamples.ByName(sample);
        global::Save reference = SaveSamples.ToReference(save, spareCapacity);
        List<int>?[] lists = [reference.boardState, reference.shapeState, reference.shapeRotationState];
        // Checks the sample itself before the reader: spare capacity must be present exactly when
        // the row asks for it. For a null list both sides are null, and comparing them with >
        // gives false, so null lists never count as spare.
        Assert.Equal(spareCapacity, lists.Any(list => list?.Capacity > list?.Count));

        GameSave read = SaveReader.Read(StandardSerializer.Serialize(reference));

        Assert.Equal(SaveSamples.DescribeRead(save), SaveSamples.Describe(read));
    }

    /// <summary>
    /// Returns the whole backing array, which is right only because its length is first checked
    /// against _size: the writer must store no spare slots. _version must equal the size too, as in
    /// a list filled by one Add per item, so three items give a _version of 3.
    /// </summary>
    private static int[] DecodedList(ClassRecord root, string member)
    {
        ClassRecord list = root.GetClassRecord(member)!;
        Assert.Equal(typeof(List<int>).Name, list.TypeName.Name);
        int size = list.GetInt32("_size");
        int[] items = ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(size, items.Length);
        Assert.Equal(size, list.GetInt32("_version"));
        return items;
    }
}

/*
 * Builds the bytes of a save record by record, so that a reader can be tried on layouts other than
 * the usual one. Write turns the record into a root class of twelve numbers and three lists, and
 * the variant decides the ids, the member order, and where the list and array records go. Member
 * values are callbacks which NrbfBuilder runs only when it reaches the value, and that is how a
 * list can be written inside the root record. The lists of the save must not be null, since their
 * counts are read.
 */
using System.Reflection;
using Tilemora.Core.SaveFormat;
using GameSave = Tilemora.Core.Save;

namespace Tilemora.TestKit;

/// <summary>How another conforming writer might lay out a save; each option departs from the usual layout in one way.</summary>
internal sealed record SaveLayoutVariant
{
    public string ListTypeName { get; init; } = SaveLayout.ListTypeName;
    public int RootId { get; init; } = 1;
    public Func<IEnumerable<Member>, IEnumerable<Member>> Arrange { get; init; } = members => members;
    public bool ArraysFirst { get; init; }
    public bool FullListLayoutEachTime { get; init; }
    public bool ListsInPlace { get; init; }
    public int SpareCapacity { get; init; }
    public bool EmptyListAsNull { get; init; }
    public bool EmptyArrayAsNull { get; init; }
}

/// <summary>Writes a save the way a <see cref="SaveLayoutVariant"/> says, through the test's own stream builder.</summary>
internal static class HandMadeSave
{
    public static byte[] Write(GameSave save, SaveLayoutVariant variant)
    {
        List<int>[] lists = [save.boardState, save.shapeState, save.shapeRotationState];
        // The offsets keep the ids apart: with RootId 1 the lists get 2 to 4, the arrays 21 to 23
        // and the library 41.
        int libraryId = variant.RootId + 40;
        int[] listIds = [variant.RootId + 1, variant.RootId + 2, variant.RootId + 3];
        int[] arrayIds = [variant.RootId + 20, variant.RootId + 21, variant.RootId + 22];
        // Id of the first list record written in full. It is set while writing, not fixed to the
        // first list, because that one may be null or Arrange may put another before it.
        int? sharedLayout = null;

        bool listIsNull(int i) => variant.EmptyListAsNull && lists[i].Count == 0;
        bool arrayIsNull(int i) => variant.EmptyArrayAsNull && lists[i].Count == 0;

        void writeList(NrbfBuilder b, int i)
        {
            Member[] members = Member.ListMembers(
                arrayIsNull(i) ? x => x.Null() : x => x.Reference(arrayIds[i]), lists[i].Count);
            // Later lists name the earlier record's id instead of repeating its member names and
            // types, so the full record has to come first in the stream.
            if (sharedLayout is { } layout && !variant.FullListLayoutEachTime)
            {
                b.ClassWithId(listIds[i], layout, members);
                return;
            }
            b.Class(listIds[i], variant.ListTypeName, null, members);
            sharedLayout ??= listIds[i];
        }

        void writeArrays(NrbfBuilder b)
        {
            for (int i = 0; i < lists.Length; i++)
            {
                // No reference to this array is written in either case, so the array is left out
                // too.
                if (listIsNull(i) || arrayIsNull(i)) continue;
                // The filler lies past _size, which stays at the list's count: [5] with
                // SpareCapacity 2 is stored as 5, -7, -7 with _size 1. A reader that ignores _size
                // shows up by the -7s.
                b.IntArray(arrayIds[i], lists[i].Concat(Enumerable.Repeat(-7, variant.SpareCapacity)));
            }
        }

        Action<NrbfBuilder> listValue(int i) =>
            listIsNull(i) ? b => b.Null()
            : variant.ListsInPlace ? b => writeList(b, i)
            : b => b.Reference(listIds[i]);

        IEnumerable<Member> members = Numbers(save).Concat(
            SaveLayout.MemberNames[SaveLayout.NumberCount..].Select((name, i) => Member.List(name, listValue(i), variant.ListTypeName)));

        var builder = new NrbfBuilder().Header(variant.RootId).Library(libraryId);
        builder.Class(variant.RootId, "Save", libraryId, variant.Arrange(members));
        if (variant.ArraysFirst) writeArrays(builder);
        // Lists in place were already written as member values by the Class call above; writing
        // them here again would repeat their ids.
        if (!variant.ListsInPlace)
        {
            for (int i = 0; i < lists.Length; i++)
            {
                if (!listIsNull(i)) writeList(builder, i);
            }
        }
        if (!variant.ArraysFirst) writeArrays(builder);
        return builder.End().ToArray();
    }

    /// <summary>The twelve number members with the record's values, in the usual order.</summary>
    public static IEnumerable<Member> Numbers(GameSave save) =>
        SaveLayout.MemberNames[..SaveLayout.NumberCount].Select(name =>
            typeof(GameSave).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(save) switch
            {
                int value => Member.Int32(name, value),
                float value => Member.Single(name, value),
                var other => throw new InvalidOperationException($"{name} is {other}"),
            });
}

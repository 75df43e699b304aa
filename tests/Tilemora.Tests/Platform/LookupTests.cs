/*
 * Checks which objects the scene and node lookups find, and that repeating them allocates no
 * memory. Both tests build the same small scene with Shelf and address its objects by their index
 * in scene.Objects, so the creation order there is part of what they rely on.
 */
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Scenes;

namespace Tilemora.Tests.Platform;

[Collection(AllocationCollection.Name)]
public class LookupTests
{
    private static TestWorld Shelf() => new(scene =>
    {
        // The indices come out as 0 Hidden, 1 and 2 Item, 3 Other, and 4 the Item placed under
        // Hidden.
        SceneObject hidden = scene.CreateObject("Hidden");
        hidden.SetActive(false);
        foreach (string name in new[] { "Item", "Item", "Other" })
        {
            SceneObject o = scene.CreateObject(name);
            o.Tag = "Goods";
        }
        SceneObject under = scene.CreateObject("Item");
        under.Tag = "Goods";
        // This object is not switched off itself; it drops out of the scene lookups through its
        // inactive parent.
        under.Node.SetParent(hidden.Node);
        scene.Objects[0].AddComponent<Canvas>();
        under.AddComponent<UiGroup>();
    });

    [Fact]
    public void LookupsByNameAndTagSeeActiveObjectsOnlyInCreationOrder()
    {
        var world = Shelf();
        Scene scene = world.Scene;
        SceneObject firstItem = scene.Objects[1];
        var found = new List<SceneObject>();

        Assert.Same(firstItem, scene.Find("Item"));
        Assert.Same(firstItem, scene.FindWithTag("Goods"));
        Assert.Null(scene.Find("Hidden"));
        scene.FindAllWithTag("Goods", found);
        Assert.Equal(new[] { "Item", "Item", "Other" }, found.Select(o => o.Name));

        firstItem.SetActive(false);
        Assert.Same(scene.Objects[2], scene.Find("Item"));
        scene.Objects[0].SetActive(true);
        // The list still holds three objects from the previous call, so the exact match below also
        // shows that a call replaces the old content.
        scene.FindAllWithTag("Goods", found);
        Assert.Equal(new[] { scene.Objects[2], scene.Objects[3], scene.Objects[4] }, found);
        Assert.Null(scene.Find("Nothing"));
    }

    [Fact]
    public void LookupsAllocateNothing()
    {
        var world = Shelf();
        Scene scene = world.Scene;
        SceneObject hidden = scene.Objects[0];
        // Room for eight covers the matches, so the list need not grow while allocations are
        // measured.
        var found = new List<SceneObject>(8);
        int hits = 0;
        void Look()
        {
            if (scene.Find("Other") is not null) hits++;
            if (scene.FindWithTag("Goods") is not null) hits++;
            scene.FindAllWithTag("Goods", found);
            if (hidden.Node.FindChild("Item") is not null) hits++;
            if (hidden.Node.FindDescendant("Item") is not null) hits++;
            if (hidden.GetComponent<Canvas>() is not null) hits++;
            if (hidden.Node.GetChild(0).Owner.GetComponentInParent<Canvas>() is not null) hits++;
        }
        // One round before measuring keeps first-use costs out of the count. It is why looks
        // starts at 1: 101 rounds of six hits give 606.
        Look();

        int looks = 1;
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++, looks++) Look();
        });

        Assert.Equal(0, allocated);
        Assert.Equal(6 * looks, hits);
    }
}

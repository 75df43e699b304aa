using Tilemora.Core;

namespace Tilemora.Board;

public sealed partial class ShapeManager
{
    /// <summary>
    /// The rewarded continue's deal: new holders (the lost game's shapes go with the old ones),
    /// then two one-block shapes and one from the bag, the bag's shape first or last, never in
    /// the middle. The board, the score and the rest of the bag stay as they were.
    /// </summary>
    public void GenerateRewardShapeObjects()
    {
        GenerateShapeHolders();
        // Without a template for the one-block family a holder gets the bag's next shape instead.
        Template? single = GetShapePrefab(ShapeTypes.Shape_X);
        int x = 0, n = 1;
        for (int i = 0; i < shapeHolders.Count; i++)
        {
            Node holder = shapeHolders[i];
            if (holder.ChildCount > 0) continue;
            SceneObject? shape = null;
            if (x < 2)
            {
                int t = Random.Range(0, 3 - n);
                if (t == 0 && single is not null)
                {
                    shape = Scene.Instantiate(single, Vector3.Zero, Quaternion.Identity);
                    x++;
                }
            }
            if (shape is null)
            {
                Template? template = NextInBag();
                if (template is null) return;
                shape = Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                TakeFromBag();
            }
            Place(shape, holder);
            n++;
            TurnDealt(shape);
        }
    }
}

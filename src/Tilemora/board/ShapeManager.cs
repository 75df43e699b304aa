using Tilemora.Core;
using Tilemora.Startup;

namespace Tilemora.Board;

/// <summary>
/// The shape supply: the bag the shapes are dealt from, the holders below the board where
/// offered shapes wait, and the deal into every empty holder, every frame. Also turns shapes
/// on request and looks up the templates of a family or a block type.
/// </summary>
public sealed partial class ShapeManager : GameBehaviour
{
    public static ShapeManager? instance;

    public Template[] shapes = Array.Empty<Template>();
    public int numberOfShapes = 3;
    public List<Template> shapeBag = new();
    public List<Node> shapeHolders = new();
    public ShapeType[] shapeTypeArray = Array.Empty<ShapeType>();
    public BlockType[] blockTypeArray = Array.Empty<BlockType>();

    /// <summary>Developer keys answer only when the program was started with them.</summary>
    public bool developerKeys;

    private bool _emptyBagReported;

    protected override void OnCreate()
    {
        Singleton.Claim(ref instance, this);
    }

    public void Init()
    {
        if (GameManager.instance!.isTutorial) return;
        GenerateShapeBag();
        GenerateShapeHolders();
        GenerateShapeObjects();
    }

    public void GenerateShapeBag()
    {
        shapeBag.Clear();
        shapeBag.AddRange(shapes);
        ShuffleShapeBag();
    }

    /// <summary>Every entry leaves its place: j is drawn below k, never k itself.</summary>
    public void ShuffleShapeBag()
    {
        int n = shapeBag.Count;
        if (n < 2) return;
        for (int k = n - 1; k >= 1; k--)
        {
            int j = Random.Range(0, k);
            (shapeBag[j], shapeBag[k]) = (shapeBag[k], shapeBag[j]);
        }
    }

    public void GenerateShapeHolders()
    {
        for (int i = 0; i < shapeHolders.Count; i++) shapeHolders[i].Owner.Destroy();
        shapeHolders.Clear();
        SceneObject? board = Scene.FindWithTag(Tags.BoardHolder);
        if (board is null) Log.Error("No board holder was found; the shape holders stand on their own.");
        for (int i = 0; i < numberOfShapes; i++)
        {
            SceneObject holder = Scene.CreateObject(ObjectNames.ShapeHolder);
            if (board is not null) holder.Node.SetParent(board.Node, keepWorld: true);
            holder.Node.LocalPosition = HolderPosition(i);
            holder.Tag = Tags.ShapeHolder;
            shapeHolders.Add(holder.Node);
        }
    }

    /// <summary>Units from one holder to the next; the middle one of three sits under the board's centre.</summary>
    private const float HolderSpacing = 2.5f;

    /// <summary>The holders' row, below the board's bottom row.</summary>
    private const float HolderY = -5f;

    /// <summary>Holder i sits <see cref="HolderSpacing"/> units from the next, in the row at <see cref="HolderY"/>.</summary>
    public static Vector3 HolderPosition(int index) => new(index * HolderSpacing - HolderSpacing, HolderY, 0f);

    /// <summary>Where a dealt shape starts, below its holder, and how far to either side it may start.</summary>
    private const float DealBelow = -5f, DealSpread = 2f;

    /// <summary>
    /// The square a holder takes on screen, in world units, centred on it: a press anywhere in it picks
    /// up the waiting shape, so a one-block shape is as easy to take as a large one. A little narrower
    /// than the holders' spacing, so a press between two slots belongs to neither.
    /// </summary>
    public const float SlotSide = 2.2f;

    public void GenerateShapeObjects()
    {
        for (int i = 0; i < shapeHolders.Count; i++)
        {
            Node holder = shapeHolders[i];
            if (holder.ChildCount > 0) continue;
            Template? template = NextInBag();
            if (template is null) return;
            SceneObject shape = Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            Place(shape, holder);
            TakeFromBag();
            TurnDealt(shape);
        }
    }

    /// <summary>The bag's next template; none, reported once, when there are no shapes at all.</summary>
    private Template? NextInBag()
    {
        if (shapeBag.Count > 0) return shapeBag[0];
        if (!_emptyBagReported) Log.Error("There are no shapes to deal: the shape list is empty.");
        _emptyBagReported = true;
        return null;
    }

    /// <summary>Takes the first template out of the bag; an emptied bag is filled and shuffled again at once.</summary>
    private void TakeFromBag()
    {
        shapeBag.RemoveAt(0);
        if (shapeBag.Count == 0) GenerateShapeBag();
    }

    /// <summary>A new shape starts five units below its holder, up to two units to either side, and flies up on its first frame.</summary>
    private void Place(SceneObject shape, Node holder)
    {
        shape.Node.SetParent(holder, keepWorld: true);
        shape.Node.LocalPosition = new Vector3(Random.Range(-DealSpread, DealSpread), DealBelow, 0f);
    }

    /// <summary>Dealt shapes are turned 0, 1 or 2 quarter turns, never 3.</summary>
    public const int DealtTurns = 3;

    private void TurnDealt(SceneObject shape)
    {
        int q = Random.Range(0, DealtTurns);
        shape.GetComponent<ShapeController>()?.RotateShape90(q * 90f);
    }

    /// <summary>Turns the shape in <paramref name="holder"/>, if there is one.</summary>
    public void RotateShape90(Node holder, float r)
    {
        if (holder.ChildCount < 1) return;
        holder.GetChild(0).Owner.GetComponent<ShapeController>()?.RotateShape90(r);
    }

    public Template? GetShapePrefab(ShapeTypes type)
    {
        for (int i = 0; i < shapeTypeArray.Length; i++)
            if (shapeTypeArray[i].shapeType == type) return shapeTypeArray[i].shapePrefab;
        Log.Error("No matching shape prefab found");
        return null;
    }

    public Template? GetBlockPrefab(BlockTypes type)
    {
        for (int i = 0; i < blockTypeArray.Length; i++)
            if (blockTypeArray[i].blockType == type) return blockTypeArray[i].blockPrefab;
        Log.Error("No matching shape prefab found");
        return null;
    }

    protected override void OnUpdate()
    {
        if (developerKeys && Input.KeyDown("c"))
            for (int i = 0; i < shapeHolders.Count; i++) RotateShape90(shapeHolders[i], 90f);
        if (!GameManager.instance!.isTutorial) GenerateShapeObjects();
    }
}

using System.Numerics;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Physics;
using Tilemora.Platform.Scenes;

namespace Tilemora.Platform.Input;

/// <summary>
/// Delivers a frame's presses and releases. A press goes to the object whose collider under the
/// pointer is nearest along +z, on any physics layer; among equally near ones, to the one the
/// draw list puts on top. The release goes to the object that took the press, wherever it is.
/// </summary>
internal sealed class PointerDispatch
{
    private readonly Hosting.Engine _engine;
    private readonly List<BoxCollider> _under = new(8);
    private readonly List<SceneObject> _nearest = new(4);
    private readonly DrawList _drawOrder = new();
    private DrawSortKey[] _places = new DrawSortKey[4];
    private SceneObject? _pressed;

    public PointerDispatch(Hosting.Engine engine) => _engine = engine;

    public void Dispatch(Scene scene, IReadOnlyList<PointerEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            PointerEvent ev = events[i];
            if (ev.Kind == PointerEventKind.Down)
            {
                _pressed = Target(scene, ev.Screen);
                if (_pressed is not null) Send(_pressed, down: true);
            }
            else if (_pressed is not null)
            {
                SceneObject target = _pressed;
                _pressed = null;
                if (!target.Removed) Send(target, down: false);
            }
        }
    }

    /// <summary>A scene change: a press held in the old scene is released nowhere.</summary>
    public void Forget() => _pressed = null;

    private void Send(SceneObject target, bool down)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not Behaviour b || !b.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                if (down) b.OnPointerDown();
                else b.OnPointerUp();
            }
            catch (Exception e) { _engine.Report(b, e); }
        }
    }

    private SceneObject? Target(Scene scene, Vector2 screen)
    {
        Camera? cam = scene.MainCamera;
        if (cam is null) return null;
        Vector3 world = cam.ScreenToWorld(screen);
        _engine.Physics.CollidersAt(scene, new Vector2(world.X, world.Y), _under);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _under.Count; i++) nearest = MathF.Min(nearest, _under[i].Depth);
        _nearest.Clear();
        for (int i = 0; i < _under.Count; i++)
            if (_under[i].Depth == nearest && !_nearest.Contains(_under[i].Owner)) _nearest.Add(_under[i].Owner);
        _under.Clear();
        if (_nearest.Count <= 1) return _nearest.Count == 1 ? _nearest[0] : null;

        if (_places.Length < _nearest.Count) _places = new DrawSortKey[_nearest.Count * 2];
        _drawOrder.PlacesOf(scene, _engine.DrawLayers, _nearest, _places, _engine.Log);
        int top = 0;
        for (int i = 1; i < _nearest.Count; i++)
            if (_places[i].CompareTo(_places[top]) > 0) top = i;
        SceneObject best = _nearest[top];
        _nearest.Clear();
        return best;
    }
}

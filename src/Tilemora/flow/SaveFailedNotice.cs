using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// A short line at the foot of the window when the game could not be saved, so a player who
/// never reads the log still learns that the progress of this session is at risk.
/// </summary>
public sealed class SaveFailedNotice : GameBehaviour
{
    public const string ObjectName = "Save Notice";
    public const string Message = "The game could not be saved";
    public const float ShownSeconds = 4f;

    private TextLabel? _label;
    private float _hideAt = -1f;

    protected override void OnCreate() => _label = Owner.GetComponent<TextLabel>();

    /// <summary>Shows the notice in <paramref name="scene"/>, when the scene has one, for <see cref="ShownSeconds"/>.</summary>
    public static void Show(Scene scene) => scene.Find(ObjectName)?.GetComponent<SaveFailedNotice>()?.Show();

    public bool Showing => _hideAt >= 0f;

    public void Show()
    {
        if (_label is null) return;
        _label.Text = Message;
        _hideAt = Engine.Clock.Time + ShownSeconds;
    }

    protected override void OnUpdate()
    {
        if (_hideAt < 0f || Engine.Clock.Time < _hideAt) return;
        _hideAt = -1f;
        _label?.Content.Clear();
    }
}

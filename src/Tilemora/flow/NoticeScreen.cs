using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>A short notice over the pause menu (a few lines of text); any press, Enter or Escape (A or B) closes it.</summary>
public sealed class NoticeScreen : MenuScreen
{
    /// <summary>The notice's lines; set in the template.</summary>
    public TextLabel[] lines = Array.Empty<TextLabel>();

    public void Say(params string[] text)
    {
        for (int i = 0; i < lines.Length; i++) lines[i].Text = i < text.Length ? text[i] : "";
    }

    protected override void OnUpdate()
    {
        if (Input.PrimaryDownThisFrame || MenuKeys.Confirm(Input) || MenuKeys.Back(Input)) Close();
    }
}

/*
 * Adds to a game scene the parts that the tutorial goes without, and returns the button row so
 * that the caller can add it to the pause menu's key focus. Build first puts components on the
 * managers' object and creates the hint label, then asks PauseMenuRow for a row and fills it. The
 * menu bar must already be in the scene, since the row hangs from it.
 */
using Tilemora.Art;
using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Platform.Drawing;
using Tilemora.Stats;

namespace Tilemora.Scenes;

/// <summary>
/// What "Main" has beyond the menu's four buttons: the statistics keeper, the hint, and the row
/// of extra buttons with the screens they open. The tutorial keeps no statistics and offers none of it.
/// </summary>
internal static class ExtraScreens
{
    private static readonly Vector3 HintMessagePlace = new(0f, -3.95f, 0f);
    private const float HintMessageSize = 0.34f;

    /// <summary>
    /// Null means no row: either the tutorial, where nothing is added, or a scene without a menu
    /// bar, where the statistics keeper and the hint are still in place.
    /// </summary>
    public static PauseMenuRow? Build(Scene scene, GameConfig config, SceneObject managers, bool isTutorial)
    {
        if (isTutorial) return null;
        GameArt art = config.Art;
        managers.AddComponent<StatsKeeper>().mode = config.Mode;

        SceneObject message = SceneKit.Child(scene, ObjectNames.HintText, null, HintMessagePlace);
        TextLabel words = SceneKit.Label(message, HintMessageSize, Palette.Gold, DrawLayerNames.Popup);
        managers.AddComponent<Hint>().message = words;

        PauseMenuRow? row = PauseMenuRow.Build(scene, art);
        if (row is null) return null;
        // The order of these calls sets both the places on the bar, left to right and two to a
        // line, and the keys' order.
        row.Add<StatisticsButton>(ObjectNames.StatisticsButton, "Stats").screen = StatsScreenTemplate.Build(art);
        row.Add<DailyButton>(ObjectNames.DailyButton, config.Mode.Daily ? "Main" : "Daily").notice = Notice(art);
        row.Add<HintButton>(ObjectNames.HintButton, "Hint");
        row.Add<SettingsButton>(SettingsButton.Name, "Settings");
        return row;
    }

    private const float NoticeWidth = 6.4f;
    private const float NoticeHeight = 3.6f;
    private const int NoticeLines = 4;
    private const float NoticeFirstLineY = 1.05f;
    private const float NoticeLineSpacing = 0.7f;
    private const float NoticeTitleSize = 0.4f;
    private const float NoticeTextSize = 0.34f;

    private static Template Notice(GameArt art) =>
        new(nameof(NoticeScreen), scene =>
        {
            SceneObject panel = PanelTemplates.Panel(scene, art, nameof(NoticeScreen), new Vector2(NoticeWidth, NoticeHeight));
            SceneKit.Collider(panel, new Vector2(NoticeWidth, NoticeHeight), PhysicsLayers.Buttons);
            NoticeScreen notice = panel.AddComponent<NoticeScreen>();
            notice.lines = new TextLabel[NoticeLines];
            for (int i = 0; i < NoticeLines; i++)
            {
                // Four lines at 1.05, 0.35, -0.35 and -1.05 stand centred on the panel; another
                // count needs another first height.
                SceneObject line = SceneKit.Child(scene, "Text", panel.Node, new Vector3(0f, NoticeFirstLineY - NoticeLineSpacing * i, 0f));
                notice.lines[i] = SceneKit.Label(line, i == 0 ? NoticeTitleSize : NoticeTextSize, i == 0 ? Palette.Gold : Palette.TextFace, DrawLayerNames.Panel);
                notice.lines[i].DrawOrder = Layout.PanelTextOrder;
            }
            return panel;
        });
}

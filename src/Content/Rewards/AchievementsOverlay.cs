using System.Numerics;
using TorqueTrails.Content.Menu;
using TorqueTrails.Engine;
using TorqueTrails.Game;
using P = TorqueTrails.Content.Menu.MenuPalette;

namespace TorqueTrails.Content.Rewards;

/// <summary>
/// The achievements list: a dimmed full-screen overlay with one row per achievement (trophy, name, what it
/// asks, state) and a close button. Hidden until the achievement service shows it.
/// </summary>
public static class AchievementsOverlay
{
    public const string CanvasName = "AchievementsList";
    public const string CloseButton = "AchievementsCloseButton";
    private const float RowHeight = 42f;
    private const float RowGap = 5f;
    /// <summary>The first row's centre: its top sits just under the summary line.</summary>
    private const float FirstRow = 204f;

    public static AchievementsList Build(Scene scene)
    {
        var root = MenuUi.Canvas(scene, CanvasName, 95);
        var list = root.AddComponent<AchievementsList>();
        list.canvas = root.GetComponent<Canvas>();
        list.pointer = root.GetComponent<PointerInput>();

        var dim = MenuUi.Fill(scene, "Dim", root);
        MenuUi.Paint(dim, "rect", P.Dim);
        var panel = MenuUi.Rect(scene, "Panel", root, Vector2.Zero, new Vector2(940, 660));
        MenuUi.Paint(panel, "rounded", P.Panel);
        MenuUi.Picture(scene, "Trophy", panel, "icon:trophy", P.Gold, new Vector2(-300, 290), new Vector2(52, 52));
        MenuUi.Label(scene, "Title", panel, "ACHIEVEMENTS", new Vector2(0, 290), new Vector2(520, 60), 40, P.Ink, bold: true);
        list.summary = MenuUi.Label(scene, "Summary", panel, "", new Vector2(0, 250), new Vector2(520, 30), 22, P.Muted);
        MenuUi.IconButton(scene, CloseButton, panel, new Vector2(420, 280), new Vector2(70, 70), P.PanelLight, "icon:close", "", list.Hide).Answers(0).Default();

        var rows = new List<AchievementRow>();
        for (var i = 0; i < Game.Achievements.EasiestFirst.Length; i++)
        {
            var a = Game.Achievements.EasiestFirst[i];
            // Eleven rows end about as far above the panel's foot as they sit in from its sides.
            var y = FirstRow - i * (RowHeight + RowGap);
            var r = MenuUi.Rect(scene, a.FlagKey, panel, new Vector2(0, y), new Vector2(860, RowHeight));
            var row = r.AddComponent<AchievementRow>();
            row.background = MenuUi.Paint(r, "rounded", P.PanelLight, raycast: false);
            row.lockIcon = MenuUi.Picture(scene, "Locked", r, "lock", P.Muted, new Vector2(-400, 0), new Vector2(30, 30));
            row.litIcon = MenuUi.Picture(scene, "Lit", r, "icon:trophy", P.Gold, new Vector2(-400, 0), new Vector2(34, 34));
            MenuUi.Label(scene, "Name", r, a.Title, new Vector2(-250, 0), new Vector2(250, RowHeight), 24, P.Ink, bold: true, align: TextAlign.Left);
            MenuUi.Label(scene, "Goal", r, a.Description, new Vector2(75, 0), new Vector2(400, RowHeight), 20, P.Muted, align: TextAlign.Left);
            row.state = MenuUi.Label(scene, "State", r, "LOCKED", new Vector2(360, 0), new Vector2(140, RowHeight), 20, P.Muted, bold: true);
            row.Set(false);
            rows.Add(row);
        }
        list.rows = rows.ToArray();
        list.Hide();
        return list;
    }
}

/*
 * Checks which UI image the renderer picks as the cover, the point from which a frame's drawing
 * can start. Each case builds the same two-canvas scene with one change, starts the host, gathers
 * the canvases of the active scene and hands them to the cover search with a fixed 1280 by 720
 * size. The pair of indices that comes back is turned into a canvas/child name and compared with
 * the expected one.
 */
using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

public class CoverTests
{
    private static readonly Vector2 Canvas = new(1280, 720);

    /// <summary>
    /// Two canvases: "Low" (sort 0) with a small panel, and "High" (sort 5, made first so scene order and draw order
    /// differ) with a card stretched over it; each case changes the card or adds to the scene, and names where the
    /// frame's drawing would start ("none": everything is drawn, the 3D scene too).
    /// </summary>
    [Theory]
    [InlineData("an opaque card over the whole canvas", "High/Card")]
    [InlineData("the card see-through", "none")]
    [InlineData("the card a rounded shape", "none")]
    [InlineData("the card only partly filled", "none")]
    [InlineData("the card smaller than the canvas", "none")]
    [InlineData("the card inactive", "none")]
    [InlineData("the card's image disabled", "none")]
    [InlineData("the card a button that cannot be pressed", "none")]
    [InlineData("the card's canvas disabled", "none")]
    [InlineData("the card a plain image with no shape", "High/Card")]
    [InlineData("a second card later on the same canvas", "High/Second")]
    [InlineData("the card on the lower canvas instead", "Low/Card")]
    public void Drawing_starts_at_the_last_opaque_card_over_the_whole_canvas(string change, string expected)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "Cover", s =>
        {
            var high = MakeCanvas(s, "High", 5);
            var low = MakeCanvas(s, "Low", 0);
            var panel = s.CreateUiObject("Panel", low);
            panel.RectTransform!.SizeDelta = new Vector2(400, 300);
            panel.AddComponent<Image>().Sprite = new Sprite("rounded");
            // The parent has to be chosen at creation, so the lower-canvas case is handled here
            // and has no arm in the switch; it leaves High without children. The first case has no
            // arm either and keeps the card as built, which is also what a misspelled case name
            // would do.
            var card = Card(s, change == "the card on the lower canvas instead" ? low : high, "Card");
            var img = card.GetComponent<Image>()!;
            switch (change)
            {
                case "the card see-through": img.Color = new Color(0.1f, 0.1f, 0.1f, 0.98f); break;
                case "the card a rounded shape": img.Sprite = new Sprite("rounded"); break;
                case "the card only partly filled": img.FillAmount = 0.5f; break;
                // The card is stretched over its parent, so this size is relative: -20 leaves it
                // 1260 wide on a 1280 canvas.
                case "the card smaller than the canvas": card.RectTransform!.SizeDelta = new Vector2(-20, 0); break;
                case "the card inactive": card.SetActive(false); break;
                case "the card's image disabled": img.Enabled = false; break;
                // Colour and sprite stay as Card set them, so only the button's state can rule the
                // card out.
                case "the card a button that cannot be pressed": card.AddComponent<Button>().Interactable = false; break;
                case "the card's canvas disabled": high.GetComponent<Canvas>()!.Enabled = false; break;
                case "the card a plain image with no shape": img.Sprite = null; break;
                case "a second card later on the same canvas": Card(s, high, "Second"); break;
            }
        });
        host.Start(0);
        var canvases = new List<Canvas>();
        UiRenderer.Gather(host.Scenes.Active!, canvases);
        var cover = UiRenderer.FindCover(canvases, Canvas);
        // The pattern matches only when a cover was found. c indexes the gathered list and i the
        // children of that canvas, so the second-card case must give child 1 of High, not child 0.
        var found = cover is var (c, i) ? canvases[c].SceneObject.Name + "/" + canvases[c].Transform.GetChild(i).SceneObject.Name : "none";
        Assert.Equal(expected, found);
    }

    private static SceneObject MakeCanvas(Scene s, string name, int sort)
    {
        var c = s.CreateUiObject(name);
        c.AddComponent<Canvas>().SortOrder = sort;
        return c;
    }

    private static SceneObject Card(Scene s, SceneObject canvas, string name)
    {
        var o = TorqueTrails.Content.Art.UiBuild.Fill(s, name, canvas);
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite("rect");
        img.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        return o;
    }
}

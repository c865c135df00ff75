using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The snap scroller: once let go, the panel glides until the item nearest the centre sits on a whole spacing.</summary>
public sealed class ScrollRect : Behaviour
{
    private const float GlideRate = 10f;

    public bool rectWorking;
    public RectTransform? _horzPannel;
    public Button[] bttn = [];
    public RectTransform? _centerToCompare;
    public float[] distance = [];
    public bool dragging;
    public int btnDistance;
    public int minBttnum;

    protected override void OnStart()
    {
        distance = new float[bttn.Length];
        if (bttn.Length >= 2) btnDistance = (int)MathF.Abs(Anchored(bttn[1]).X - Anchored(bttn[0]).X);
    }

    protected override void OnFrame()
    {
        if (!rectWorking || _centerToCompare == null || bttn.Length == 0) return;
        var centreX = ScreenX(_centerToCompare);
        for (var i = 0; i < bttn.Length; i++)
        {
            distance[i] = MathF.Abs(centreX - (bttn[i].SceneObject.RectTransform is { } rt ? ScreenX(rt) : bttn[i].Transform.Position.X));
        }
        var min = distance.Min();
        for (var i = 0; i < distance.Length; i++)
        {
            // On a tie the later item wins.
            if (distance[i] == min) minBttnum = i;
        }
        if (!dragging) LerpToButton(-(btnDistance * minBttnum));
    }

    public void LerpToButton(int position)
    {
        if (_horzPannel == null) return;
        var t = Math.Clamp(Time.Delta * GlideRate, 0f, 1f);
        var p = _horzPannel.AnchoredPosition;
        _horzPannel.AnchoredPosition = p with { X = p.X + (position - p.X) * t };
    }

    public void StartDrag() => dragging = true;

    public void StopDrag() => dragging = false;

    private static System.Numerics.Vector2 Anchored(Button b) => b.SceneObject.RectTransform?.AnchoredPosition ?? default;

    // The canvas is laid over the screen, so an item's horizontal place on it is its world x.
    private static float ScreenX(RectTransform rt) => rt.GetCanvasRect(Canvas.ReferenceSize).Center.X;
}

using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Art;

/// <summary>One world's colours and light: sky, sun, fog, ground and the props' tones.</summary>
public sealed record Palette(
    string Name,
    Color SkyTop, Color SkyHorizon, Color Ambient, Color Sun, Vector3 SunDirection, Color Fog, float FogStart, float FogEnd,
    Color GroundTop, Color GroundFace, Color Rock, Color Leaves, Color Trunk, Color Accent, Color Wood)
{
    /// <summary>Puts this palette's light and sky on a scene's look.</summary>
    public void ApplyTo(SceneLook look)
    {
        look.SkyTop = SkyTop;
        look.SkyHorizon = SkyHorizon;
        look.Ambient = Ambient;
        look.SunColor = Sun;
        look.SunDirection = Vector3.Normalize(SunDirection);
        look.FogColor = Fog;
        look.FogStart = FogStart;
        look.FogEnd = FogEnd;
    }
}

public static class Palettes
{
    /// <summary>Forest: fresh greens under a clear morning sky.</summary>
    public static readonly Palette Forest = new("forest",
        Color.FromHex(0x4f8fd6), Color.FromHex(0xcfe6f2), new(0.46f, 0.5f, 0.56f), new(1f, 0.95f, 0.84f), new(-0.45f, -1f, 0.55f),
        Color.FromHex(0xc4dcea), 45f, 170f,
        Color.FromHex(0x6aa84f), Color.FromHex(0x7a5a3a), Color.FromHex(0x8a8f94), Color.FromHex(0x3f7d3a), Color.FromHex(0x6b4a2f),
        Color.FromHex(0xe8743b), Color.FromHex(0xa87945));

    /// <summary>Coal mine: a dark cave lit by warm lamps, dust in the air.</summary>
    public static readonly Palette Coal = new("coal",
        Color.FromHex(0x0d0f14), Color.FromHex(0x2a2620), new(0.3f, 0.29f, 0.3f), new(1f, 0.78f, 0.5f), new(0.3f, -1f, 0.6f),
        Color.FromHex(0x1d1a16), 25f, 95f,
        Color.FromHex(0x4a4540), Color.FromHex(0x2b2724), Color.FromHex(0x3b3835), Color.FromHex(0x56604a), Color.FromHex(0x5a4030),
        Color.FromHex(0xf2b233), Color.FromHex(0x7d5a3a));

    /// <summary>Desert: bright sand and mesas under a hot pale sky.</summary>
    public static readonly Palette Desert = new("desert",
        Color.FromHex(0x5aa0e0), Color.FromHex(0xf4e3c4), new(0.55f, 0.5f, 0.46f), new(1f, 0.93f, 0.78f), new(-0.3f, -1f, 0.35f),
        Color.FromHex(0xf0dcb8), 55f, 200f,
        Color.FromHex(0xe2b770), Color.FromHex(0xc07a45), Color.FromHex(0xb0704a), Color.FromHex(0x6f9a4a), Color.FromHex(0x7a5a3a),
        Color.FromHex(0x2f7fd0), Color.FromHex(0xb08050));

    /// <summary>Menu: a warm dusk behind the title.</summary>
    public static readonly Palette Menu = new("menu",
        Color.FromHex(0x2b4a8a), Color.FromHex(0xf2b880), new(0.45f, 0.44f, 0.5f), new(1f, 0.85f, 0.7f), new(-0.6f, -0.7f, 0.4f),
        Color.FromHex(0xe8b08a), 40f, 150f,
        Color.FromHex(0x5f9a48), Color.FromHex(0x6f5035), Color.FromHex(0x85807a), Color.FromHex(0x3a7036), Color.FromHex(0x5f4230),
        Color.FromHex(0xf26b3a), Color.FromHex(0xa07040));

    /// <summary>Worlds by index: 0 forest, 1 coal, 2 desert.</summary>
    public static Palette ForWorld(int world) => world switch { 1 => Coal, 2 => Desert, _ => Forest };

    /// <summary>Palette of a level 1..20: five forest, then coal mine, then desert (as the worlds are sold).</summary>
    public static Palette ForLevel(int level) => level <= 5 ? Forest : level <= 12 ? Coal : Desert;
}

/// <summary>UI colours shared by every canvas, so menus and level panels read as one game.</summary>
public static class UiColors
{
    public static readonly Color Panel = Color.FromHex(0x1c2430, 0.88f);
    public static readonly Color PanelLight = Color.FromHex(0x2c3a4c, 0.92f);
    public static readonly Color Primary = Color.FromHex(0xf28b30);
    public static readonly Color Secondary = Color.FromHex(0x3a8fd9);
    public static readonly Color Positive = Color.FromHex(0x4cb050);
    public static readonly Color Danger = Color.FromHex(0xe0483e);
    public static readonly Color Gold = Color.FromHex(0xffc933);
    public static readonly Color Text = Color.FromHex(0xffffff);
    public static readonly Color TextDim = Color.FromHex(0xc7d0db);
    public static readonly Color Outline = new(0.05f, 0.06f, 0.08f, 0.85f);
}

using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Content.Ui;

/// <summary>
/// Places the first-run guide's strip for the window's shape: right of the on-screen stick in a
/// landscape window; in a tall one, where the stick leaves room under its ring, across the whole
/// width along the bottom, so the tips are not squeezed into the narrow strip beside the ring.
/// </summary>
public sealed class GuideFlow : Component
{
    public UiRect? strip;

    /// <summary>The strip's height and its margin from the window's edges, in reference pixels.</summary>
    public const float StripHeight = 128;
    public const float Edge = 24;

    private bool? _underStick;

    /// <summary>True while the strip runs along the bottom, under the stick.</summary>
    public bool UnderStick => _underStick ?? false;

    protected override void OnFirstFrame() => Flow();

    protected override void OnAfterFrame() => Flow();

    public void Flow()
    {
        if (strip is null) return;
        var (width, height) = (World.Screen.Width, World.Screen.Height);
        var scale = strip.Scale(width, height);
        // The stick's ring (180 across) is centred at three quarters of the height: under it the
        // strip needs its own height, its margin and a gap of 16.
        var underStick = height > width && scale > 0 && height * 0.25f >= (90 + 16 + StripHeight + Edge) * scale;
        if (_underStick == underStick) return;
        _underStick = underStick;
        if (underStick)
        {
            strip.AnchorMin = new Vector2(0, 1);
            strip.AnchorMax = new Vector2(1, 1);
            strip.OffsetMin = new Vector2(Edge, -Edge - StripHeight);
            strip.OffsetMax = new Vector2(-Edge, -Edge);
        }
        else
        {
            GameUi.HintPlace(strip);
            strip.OffsetMin = new Vector2(106, -84);
            strip.OffsetMax = new Vector2(-Edge, 44);
        }
    }
}

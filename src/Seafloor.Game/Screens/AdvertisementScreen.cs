using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;
using Seafloor.Services.Ads;

namespace Seafloor.Game.Screens;

/// <summary>
/// The advertisement as a screen of the game: a full-screen panel over everything with a
/// countdown, a close button for interstitials once they have shown a little while, and for
/// rewarded advertisements a skip button that forfeits the reward. It is the topmost screen:
/// while an advertisement shows, game time stands still and every input goes to it. What shows
/// is the ad network's (<see cref="AdOnScreen"/>); this takes the player's presses and keys for it.
/// </summary>
public sealed class AdvertisementScreen : IScreen, IWorldService<AdvertisementScreen>
{
    private const float Margin = 0.03f;
    private const float CloseSize = 0.09f;
    private const int OnNothing = 0;
    private const int OnClose = 1;
    private const int OnSkip = 2;
    private const int OnAd = 3;
    private readonly World _world;
    private readonly AdOnScreen? _ad;
    private readonly PlayerSettings _player;
    private int _pressedOn = OnNothing;

    private AdvertisementScreen(World world)
    {
        _world = world;
        _player = world.Services.Get<PlayerSettings>();
        _ad = world.Services.Find<IAdMediation>()?.Screen;
        if (_ad is not null)
        {
            _ad.ShowingChanged += () =>
            {
                // A press that began before the advertisement came or went is no press on it.
                _pressedOn = OnNothing;
                _world.Ui.Screens.Refresh();
            };
        }
        world.Ui.Screens.Add(this);
    }

    /// <summary>Put on the world's screen stack the first time it is asked for; the game asks as it sets up its ads.</summary>
    public static AdvertisementScreen Create(World world) => new(world);

    /// <summary>What the ad network has on screen; null in a world without one.</summary>
    public AdOnScreen? Ad => _ad;

    public int Order => ScreenLayers.Advertisement;

    public bool IsOpen => _ad is { IsShowing: true };

    public ScreenHold Holds => ScreenHold.Game;

    /// <summary>The player's interface scale (1 = as designed), which the screen's buttons and texts follow.</summary>
    public float Zoom => ZoomOf(_player.InterfaceScale / 100f);

    /// <summary>The close button's place on a screen of the given size, top right.</summary>
    public static RectF CloseButtonRect(float width, float height, float zoom = 1f)
    {
        var size = CloseSize * height * ZoomOf(zoom);
        return new RectF(width - Margin * height - size, Margin * height, size, size);
    }

    /// <summary>The skip button's place, bottom right.</summary>
    public static RectF SkipButtonRect(float width, float height, float zoom = 1f)
    {
        var z = ZoomOf(zoom);
        var w = MathF.Min(0.2f * width * z, 0.45f * width);
        var h = CloseSize * height * z;
        return new RectF(width - Margin * height - w, height - Margin * height - h, w, h);
    }

    /// <summary>
    /// The button Enter acts on now, which wears the focus ring: an interstitial's close button once
    /// it may be closed; a rewarded advertisement's button at the skip place once leaving loses
    /// nothing (its reward paid at the claim, or earned). Null while Enter does nothing.
    /// </summary>
    public RectF? EnterButton(float width, float height)
    {
        if (_ad is not { IsShowing: true } ad) return null;
        if (ad.ShowsSkipPlace) return ad.CanClose || (ad.RewardPaidOnRequest && ad.CanSkip) ? SkipButtonRect(width, height, Zoom) : null;
        return ad.CanClose ? CloseButtonRect(width, height, Zoom) : null;
    }

    private static float ZoomOf(float zoom) => float.IsFinite(zoom) ? Math.Clamp(zoom, 0.5f, 2f) : 1f;

    /// <summary>Back closes it when it may be closed, and skips a rewarded one (losing the reward).</summary>
    public bool Back() => _ad is not null && (_ad.Close() || _ad.Skip());

    /// <summary>A press counts where it began and ended on the same part: the close button, the skip place, or the advertisement.</summary>
    public bool Handle(in InputEvent input)
    {
        if (_ad is null) return false;
        switch (input.Kind)
        {
            case InputKind.PointerDown:
                _pressedOn = PartAt(input.Position);
                return false;
            case InputKind.PointerUp:
                var began = _pressedOn;
                _pressedOn = OnNothing;
                // A press that began before the advertisement appeared is no press on it.
                if (began == OnNothing || PartAt(input.Position) != began) return false;
                return began switch
                {
                    OnClose => _ad.Close(),
                    OnSkip => _ad.Skip() || _ad.Close(),
                    _ => _ad.Click(),
                };
            case InputKind.Key when input.Key == InputKey.Accept:
                // With the reward already paid, leaving early loses nothing: Enter leaves as the button does.
                return _ad.Close() || (_ad.RewardPaidOnRequest && _ad.Skip());
            default:
                return false;
        }
    }

    private int PartAt(Vector2 point)
    {
        var screen = _world.Screen;
        var zoom = Zoom;
        if (_ad!.CanClose && CloseButtonRect(screen.Width, screen.Height, zoom).Contains(point)) return OnClose;
        if (_ad.ShowsSkipPlace && SkipButtonRect(screen.Width, screen.Height, zoom).Contains(point)) return OnSkip;
        return OnAd;
    }
}

using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// A newcomer's guide in four short tips along the bottom of the game: how to swim, the level's
/// target, urchins and the bonus rounds. It runs once, the first time the game is played (then
/// remembered in the preferences), can be skipped at any tip, and comes back when the settings
/// screen asks for it. It only speaks: the game plays on under it, with the same events.
/// </summary>
public sealed class FirstRunGuide : Component
{
    /// <summary>How long each tip after the first stays, in seconds of play.</summary>
    public const float TipSeconds = 6f;

    /// <summary>The first tip stays until the player swims, and this long after.</summary>
    public const float AfterSwimSeconds = 1.5f;

    public const string Target = "Swim into the finds on the sand until the count reaches the level's target";
    public const string Urchins = "Keep clear of the spiky urchins: one touch starts the level over";
    public const string Bonus = "Bonus rounds race the clock: all you find pays coins, three times after an ad";
    public const int TipCount = 4;

    public static FirstRunGuide? Instance { get => World.Designated<FirstRunGuide>(); private set => World.Designate(value); }

    /// <summary>The tip's words.</summary>
    public UiText? text;

    /// <summary>"1 / 4" and so on.</summary>
    public UiText? counter;

    /// <summary>The strip that holds the tip and the Skip button; shown while the guide runs.</summary>
    public SceneObject? strip;

    /// <summary>The one-line hint of a fresh game, put away while the guide says the same and more.</summary>
    public SceneObject? controlsHint;

    private PlayerSettings? _settings;
    private Action? _onRebound;
    private int _tip = -1;
    private float _shown;
    private bool _swam;

    /// <summary>The tip showing (0 to 3), or -1 while the guide is away.</summary>
    public int Tip => _tip;

    public bool IsShowing => _tip >= 0;

    protected override void OnCreated()
    {
        if (Instance is null) Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (_settings is not null && _onRebound is not null) _settings.Bindings.Changed -= _onRebound;
    }

    protected override void OnFirstFrame()
    {
        _settings = World.Services.Get<PlayerSettings>();
        // Keys rebound while the first tip is up are named at once.
        _onRebound = () => { if (_tip == 0) Show(0, restart: false); };
        _settings.Bindings.Changed += _onRebound;
        strip?.SetActive(false);
        if (!_settings.GuideSeen) Begin();
    }

    /// <summary>Starts the guide from its first tip (the settings screen's "Show the guide").</summary>
    public void Begin()
    {
        _settings ??= World.Services.Get<PlayerSettings>();
        controlsHint?.SetActive(false);
        strip?.SetActive(true);
        Show(0);
    }

    /// <summary>The guide goes and is not shown again by itself.</summary>
    public void Skip()
    {
        if (_tip < 0) return;
        _tip = -1;
        strip?.SetActive(false);
        if (_settings is not null) _settings.GuideSeen = true;
    }

    /// <summary>The words of a tip; the first names the keys as they are bound now.</summary>
    public static string Words(int tip, InputBindings bindings) => tip switch
    {
        0 => ControlsHint.Describe(bindings),
        1 => Target,
        2 => Urchins,
        _ => Bonus,
    };

    protected override void OnFrame()
    {
        if (_tip < 0 || _settings is null) return;
        if (_tip == 0)
        {
            if (!_swam)
            {
                _swam = UIManager.Instance?.joystick is { } stick && stick.Direction.Length() >= 0.1f;
                return;
            }
            _shown += World.Time.FrameTime;
            if (_shown >= AfterSwimSeconds) Show(1);
            return;
        }
        _shown += World.Time.FrameTime;
        if (_shown < TipSeconds) return;
        if (_tip + 1 < TipCount) Show(_tip + 1);
        else Skip();
    }

    private void Show(int tip, bool restart = true)
    {
        _tip = tip;
        if (restart) _shown = 0f;
        if (tip == 0 && restart) _swam = false;
        if (text is not null && _settings is not null) text.Text = Words(tip, _settings.Bindings);
        if (counter is not null) counter.Text = $"{tip + 1} / {TipCount}";
    }
}

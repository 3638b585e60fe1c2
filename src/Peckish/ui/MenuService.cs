using Peckish.Autoplay;
using Peckish.Framework;
using Perch.Core;
using Perch.Input;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The menus over the game: pausing a level (Escape, P, the gamepad's Start, the level's pause button, or the
/// window losing the focus), the pause panel's choices, the settings panel, the language list and the level select,
/// and keyboard and gamepad navigation of whichever screen is on top.
/// </summary>
/// <remarks>
/// <para>Pausing freezes the level: the time scale goes to 0 (no physics step, no wait in game time), the input
/// service is switched off and the mixer moves to the paused mood; real-time work (fades, the panel's own
/// animation) goes on. Resuming puts back exactly what was there.</para>
/// <para>Menus opened on top of each other form a stack; Escape, Backspace or B closes the top one (on the pause
/// panel: resumes). Lives on the UI canvas for the whole run; reads the keys once per frame. Main thread only.</para>
/// </remarks>
public sealed partial class MenuService : Component
{
    [Designer]
    private PauseUI _pause = null!;

    [Designer]
    private SettingsUI _settings = null!;

    [Designer]
    private LanguageListUI _languages = null!;

    [Designer]
    private LevelSelectUI _levels = null!;

    /// <summary>The title's level select button.</summary>
    [Designer]
    private Button? _titleLevelsButton = null;

    /// <summary>The title's settings button.</summary>
    [Designer]
    private Button? _titleSettingsButton = null;

    /// <summary>Mixer snapshot while paused.</summary>
    [Designer]
    private string _pausedSnapshot = "Paused";

    /// <summary>Mixer snapshot of play, put back on resume.</summary>
    [Designer]
    private string _playSnapshot = "Default";

    /// <summary>Real seconds the mixer takes to move between play and pause.</summary>
    [Designer]
    private float _snapshotSeconds = 0.2f;

    private readonly List<MenuFocus> _stack = new();
    private string? _startMenu;
    private float _timeScaleBeforePause = 1f;
    private bool _inputBeforePause = true;
    private bool _wasFocused = true;
    private InputSystem? _input;

    /// <summary>The running service; empty until the UI scene is loaded.</summary>
    public static MenuService? Instance
    {
        get => ServiceSlots.Menus;
        private set => ServiceSlots.Menus = value;
    }

    /// <summary>True while a level is paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The pause panel.</summary>
    public PauseUI Pause => _pause;

    /// <summary>The settings panel.</summary>
    public SettingsUI Settings => _settings;

    /// <summary>The language list.</summary>
    public LanguageListUI Languages => _languages;

    /// <summary>The level select.</summary>
    public LevelSelectUI Levels => _levels;

    /// <summary>The menu on top, or null when none is open.</summary>
    public MenuFocus? Top => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>True since the last key or gamepad command, until the next touch or click: the focus ring shows only then.</summary>
    public bool IsUsingKeys { get; private set; }

    /// <summary>True when <paramref name="focus"/> shows its ring: keys are in use and it is the menu on top (or no menu is open).</summary>
    public bool OwnsFocus(MenuFocus focus) => IsUsingKeys && (_stack.Count == 0 || ReferenceEquals(_stack[^1], focus));

    /// <summary>Opens a menu screen on top of the others.</summary>
    public void Open(Component screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        MenuFocus? focus = screen.GetComponent<MenuFocus>();
        if (focus is null)
        {
            Log.Error("MENUS: " + screen.Name + " has no MenuFocus; it cannot be opened as a menu.");
            return;
        }

        _stack.Remove(focus);
        _stack.Add(focus);
        screen.SceneObject.SetActive(true);
    }

    /// <summary>Closes the menu on top; closing the pause panel resumes play.</summary>
    public void Back()
    {
        MenuFocus? top = Top;
        if (top is null)
        {
            return;
        }

        if (ReferenceEquals(top.SceneObject, _pause.SceneObject))
        {
            Resume();
            return;
        }

        _stack.RemoveAt(_stack.Count - 1);
        top.SceneObject.SetActive(false);
    }

    /// <summary>Plays level <paramref name="level"/> (counted from 1) from the level select, leaving every menu.</summary>
    public void PlayLevel(int level)
    {
        if (IsPaused)
        {
            LeavePause();
        }
        else
        {
            CloseAll();
        }

        GameService.Current?.PlayLevel(level);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        _input = Engine.GetSystem<InputSystem>();
        _startMenu = Engine.GetSystem<GameEnvironment>().StartMenu;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _wasFocused = Engine.Device.IsFocused;
        _pause.resumeButton.OnClick += Resume;
        _pause.restartButton.OnClick += OnRestart;
        _pause.levelsButton.OnClick += () => Open(_levels);
        _pause.settingsButton.OnClick += () => Open(_settings);
        _pause.quitButton.OnClick += OnQuit;
        _settings.backButton.OnClick += Back;
        _settings.languageButton.OnClick += () => Open(_languages);
        _languages.backButton.OnClick += Back;
        _languages.OnLanguagePicked += _ =>
        {
            Back();
            _settings.Refresh();
        };
        _levels.backButton.OnClick += Back;
        _levels.OnSelected += index => PlayLevel(index + 1);
        if (_titleLevelsButton is not null)
        {
            _titleLevelsButton.OnClick += () => Open(_levels);
        }

        if (_titleSettingsButton is not null)
        {
            _titleSettingsButton.OnClick += () => Open(_settings);
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Only a window that loses the focus pauses (not one that starts without it), and never under the bot, which
        // plays on whatever window is in front.
        bool isFocused = Engine.Device.IsFocused;
        if (_wasFocused && !isFocused && Engine.TryGetSystem<AutoplayBot>() is not { IsDriving: true })
        {
            PauseGame();
        }

        _wasFocused = isFocused;
        if (_startMenu is not null)
        {
            OpenStartMenu();
        }

        MenuCommand command = MenuInput.Read(_input!);
        if (_input!.TouchCount > 0)
        {
            IsUsingKeys = false;
        }

        if (command != MenuCommand.None)
        {
            IsUsingKeys = true;
            Dispatch(command);
        }
    }

    private void Dispatch(MenuCommand command)
    {
        MenuFocus? top = Top;
        if (top is not null)
        {
            if (command == MenuCommand.Pause)
            {
                Resume();
            }
            else if (!top.Handle(command) && command == MenuCommand.Back)
            {
                Back();
            }

            return;
        }

        if (command is MenuCommand.Pause or MenuCommand.Back && CanPause)
        {
            PauseGame();
            return;
        }

        // The title, victory and defeat screens have focus lists of their own.
        if (!IsFaderUp() && ScreenFocus() is MenuFocus screen)
        {
            screen.Handle(command);
        }
    }

    // Checked one by one rather than through a list of the three: a key press in play must not allocate.
    private static MenuFocus? ScreenFocus()
    {
        IUIController ui = Services.UI;
        return ShownFocus(ui.Victory) ?? ShownFocus(ui.Defeat) ?? ShownFocus(ui.Title);
    }

    private static MenuFocus? ShownFocus(BaseUI? screen) =>
        screen.IsAlive() && screen!.SceneObject.ActiveInHierarchy ? screen.GetComponent<MenuFocus>() : null;

    private void CloseAll()
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i].IsAlive())
            {
                _stack[i].SceneObject.SetActive(false);
            }
        }

        _stack.Clear();
    }
}

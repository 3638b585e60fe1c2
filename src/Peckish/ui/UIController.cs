using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The UI service: owns the references to the screens, the reward layer, the fader and the canvas, and hides the
/// four screens when created, preparing what they show (see <see cref="HiddenScreenPreparation"/>).
/// </summary>
/// <remarks>The screen references are required parts of the UI scene and are not tested. Main thread only.</remarks>
public sealed class UIController : Component, IUIController
{
    [Designer]
    private TitleUI _titleUI = null!;

    [Designer]
    private GameUI _gameUI = null!;

    [Designer]
    private VictoryUI _victoryUI = null!;

    [Designer]
    private DefeatUI _defeatUI = null!;

    [Designer]
    private RewardUI _rewardUI = null!;

    [Designer]
    private TransitionController _transition = null!;

    [Designer]
    private Canvas? _canvas;

    /// <summary>The running controller; empty until one is created.</summary>
    public static IUIController? Instance
    {
        get => ServiceSlots.UI;
        private set => ServiceSlots.UI = value;
    }

    /// <inheritdoc />
    public TitleUI Title => _titleUI;

    /// <inheritdoc />
    public GameUI Game => _gameUI;

    /// <inheritdoc />
    public VictoryUI Victory => _victoryUI;

    /// <inheritdoc />
    public DefeatUI Defeat => _defeatUI;

    /// <inheritdoc />
    public RewardUI Reward => _rewardUI;

    /// <inheritdoc />
    public ITransitionController Transition => _transition;

    /// <inheritdoc />
    /// <remarks>Looked up on the controller's object on first read and kept; looked up again while none is found.</remarks>
    public Canvas? Root => _canvas.IsAlive() ? _canvas : _canvas = GetComponent<Canvas>();

    /// <inheritdoc />
    public void Init()
    {
        _titleUI.SetActive(false);
        _gameUI.SetActive(false);
        _victoryUI.SetActive(false);
        _defeatUI.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        Init();
        HiddenScreenPreparation.Prepare(Engine, SceneObject);
    }
}

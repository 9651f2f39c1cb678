using Vexel.Analytics;
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Vexel;

using Timer = Vexel.Timer;

namespace Blokari.Core;

/// <summary>
/// The board of the game screen and its rules: generation, dressing, taps, the staggered removal, falling,
/// column closing, the hint and the tutorial. The 100 cells are made once; moves only slide their pictures.
/// The level flow (combo, cup, level end) plugs in through the partial hooks at the end of this file.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>Speed of falling blocks, in layout units per second.</summary>
    public const float BlockMoveSpeed = 1100f;
    public const float HorizontalMoveSeconds = 0.2f;
    public const float HintIdleSeconds = 5f;
    public const float RemoveStepSeconds = 0.1f;
    public const float RemoveJitterSeconds = 0.1f;
    public const float SlideInSeconds = 1f;
    public const string GuidePanelInfo = BoardGenerator.GuidePanelInfo;
    public const string LevelSource = "Game";

    private static GameController? _instance;

    static GameController() => ProcessStatics.Register(static () => _instance = null);

    /// <summary>The controller of the game screen, set when it is created.</summary>
    public static GameController? Instance => _instance ? _instance : null;

    /// <summary>The board as generated, in cell order.</summary>
    public readonly List<BlockInfo> gamePanelInfos = new(BoardRules.CellCount);

    /// <summary>All block pictures available; each level takes two of them.</summary>
    public readonly List<Sprite> totalSpriteBlocks = new();

    /// <summary>The two pictures of the current level (colour 0 and 1).</summary>
    public readonly Sprite?[] spriteBlocks = new Sprite?[2];

    public float noTouchTime;
    public bool isHinting;
    public bool comboAnimFinish = true;

    /// <summary>The container that slides in with a new board.</summary>
    public RectTransform boardRoot = null!;
    /// <summary>The grid that holds the 100 cells in cell order.</summary>
    public RectTransform boardLayout = null!;
    /// <summary>Where removal effects stay while they play.</summary>
    public RectTransform? effectRoot;
    public GameObject? guideLayer;
    public RectTransform? guideHand;
    public Template? cellTemplate;
    public Template? removeEffTemplate;
    public Template? shinningTemplate;

    /// <summary>The source of every random draw of the board (seeded by tests and bots).</summary>
    public Random random = new();

    private readonly BlockItem[] _cells = new BlockItem[BoardRules.CellCount];
    private readonly int[] _colors = new int[BoardRules.CellCount];
    private readonly BlockGroup _group = new();
    private readonly BlockGroup _scratch = new();
    private readonly BlockGroups _groups = new();
    private readonly MoveMap _moveMap = new();
    private readonly List<BlockItem> _guideBlocks = new();
    private readonly List<BlockItem> _hinted = new();
    private Coroutine? _moveWait;
    private int _queuedWaits;
    private IBoardScreen? _gameView;
    private bool _built;
    private Vector2 _boardHome;
    private Action<BlockItem> _onBlockClick = null!;
    private Action _fixVerticalPos = null!;
    private Action _fixHorizontalPos = null!;
    private Action _afterColumnsClosed = null!;

    /// <summary>The game screen given by <see cref="Init"/>.</summary>
    public IBoardScreen? gameView => _gameView;

    /// <summary>True once the 100 cells exist.</summary>
    public bool IsBuilt => _built;

    protected override void Awake()
    {
        _instance = this;
        _onBlockClick = OnBlockClick;
        _fixVerticalPos = FixVerticalPos;
        _fixHorizontalPos = FixHorizontalPos;
        _afterColumnsClosed = () => CheckCupClear();
        ResetInfo();
    }

    protected override void Start() => BuildBoard();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Remembers the game screen that is told when a level is passed.</summary>
    public void Init(IBoardScreen gameView) => _gameView = gameView;

    /// <summary>Starts the next level: a new random board with two new pictures slides in.</summary>
    public void Next()
    {
        ResetInfo();
        RefreshPanel(true);
        ShowPanel();
    }

    /// <summary>The cell at (pX, pY), or none outside the board.</summary>
    public BlockItem? GetPuzzleItem(int pX, int pY) =>
        _built && BoardRules.IsOnBoard(pX, pY) ? _cells[BoardRules.CellIndex(pX, pY)] : null;

    /// <summary>True while any cell is being removed or slid.</summary>
    public bool AnyBlockMoving()
    {
        if (!_built) return false;
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i].isMoving) return true;
        return false;
    }

    /// <summary>The current colours of the cells (−1 empty), in cell order.</summary>
    public ReadOnlySpan<int> SnapshotColors()
    {
        for (int i = 0; i < _cells.Length; i++) _colors[i] = _built ? _cells[i].info.spriteIndex : gamePanelInfos[i].spriteIndex;
        return _colors;
    }

    /// <summary>Appends to <paramref name="result"/> the blocks of <paramref name="center"/>'s colour reachable from it, depth first.</summary>
    public void GetNeighbourBlocks(BlockItem center, List<BlockItem> result)
    {
        var colors = SnapshotColors();
        _scratch.Clear();
        for (int i = 0; i < result.Count; i++) _scratch.Add(result[i].GetIndex());
        int before = _scratch.Count;
        BoardRules.GetNeighbourBlocks(colors, center.GetIndex(), _scratch);
        for (int i = before; i < _scratch.Count; i++) result.Add(_cells[_scratch[i]]);
    }

    /// <summary>Every group of two or more blocks now on the board (reused on the next call).</summary>
    public BlockGroups GetBlockGroup()
    {
        BoardRules.GetBlockGroup(SnapshotColors(), _scratch, _groups);
        return _groups;
    }

    /// <summary>Generates the board: the tutorial board until it is finished, then a random one.</summary>
    public void ResetInfo() => BoardGenerator.ResetInfo(gamePanelInfos, GameData.HasFinishGuide || _guidePassed, random);

    /// <summary>Dresses the cells with the generated board; with <paramref name="randomSprite"/>, two new pictures for a new level.</summary>
    public void RefreshPanel(bool randomSprite)
    {
        if (randomSprite)
        {
            DestroyCup();
            ShufflePictures();
            LevelEvent("Level_Start", LevelSource);
            DecideCup();
        }
        for (int i = 0; i < _cells.Length && i < gamePanelInfos.Count; i++)
        {
            var info = gamePanelInfos[i];
            if (info.spriteIndex > 1) info.spriteIndex &= 1;
            var cell = _cells[i];
            cell.gameObject.name = $"node_{info.posX}x{info.posY}";
            cell.SetInfo(info, spriteBlocks[Math.Max(0, info.spriteIndex)], _onBlockClick);
            if (info.spriteIndex < 0)
            {
                cell.Remove();
                cell.ShowPicture(false);
            }
        }
        Timer.Register(World.Time.deltaTime, () => PlaceCup());
    }

    private void ShufflePictures()
    {
        var all = totalSpriteBlocks;
        for (int i = 0; i < all.Count; i++)
        {
            int j = random.Next(all.Count);
            (all[i], all[j]) = (all[j], all[i]);
        }
        spriteBlocks[0] = all.Count > 0 ? all[0] : null;
        spriteBlocks[1] = all.Count > 1 ? all[1] : spriteBlocks[0];
        if (all.Count < 2) GameLog.Error($"GameController: {all.Count} block pictures, a level needs two");
    }

    private void BuildBoard()
    {
        if (_built) return;
        for (int i = boardLayout.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(boardLayout.GetChild(i).gameObject);
        var grid = boardLayout.gameObject.GetComponent<GridLayoutGroup>();
        if (grid is not null) grid.enabled = true;
        var template = cellTemplate ?? BoardTemplates.Cell;
        for (int i = 0; i < gamePanelInfos.Count; i++)
        {
            var go = template.Instantiate(World, boardLayout, worldPositionStays: false);
            var cell = go.GetComponent<BlockItem>() ?? throw new InvalidOperationException("The cell template has no BlockItem.");
            cell.removeEffTemplate = removeEffTemplate;
            cell.shinningTemplate = shinningTemplate;
            cell.effectRoot = effectRoot ?? boardLayout;
            _cells[i] = cell;
        }
        _built = true;
        _boardHome = boardRoot.anchoredPosition;
        RefreshPanel(true);
        Timer.Register(World.Time.deltaTime, () =>
        {
            if (grid is not null) grid.enabled = false;
            ShowGuide();
        });
    }

    /// <summary>Places the board one screen width to the left and slides it home.</summary>
    public void ShowPanel()
    {
        boardRoot.DOKill();
        float width = ScreenWidth();
        boardRoot.anchoredPosition = _boardHome - new Vector2(width, 0f);
        boardRoot.DOAnchorPos(_boardHome, SlideInSeconds).SetEase(Ease.OutQuad);
    }

    private float ScreenWidth()
    {
        var root = boardRoot.root;
        float w = root.rect.width;
        return w > 0 ? w : World.Screen.Width;
    }

    // The level flow's half of this class fills these in.
    partial void DestroyCup();
    partial void DecideCup();
    partial void PlaceCup();
    partial void PlayCombo(int comboCnt);
    partial void CheckCupClear();

    /// <summary>A level event with the level number and where it happened.</summary>
    internal static void LevelEvent(string name, string source)
        => AnalyticsTool.inst.EventBuild(name, ["level", GameData.NextLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), "source", source]);
}

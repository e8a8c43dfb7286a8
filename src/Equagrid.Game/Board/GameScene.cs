using System.Globalization;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>
/// The board controller of the board scene: it owns the level's model and the objects that draw it.
/// On creation it sets the frame rate and the camera and takes <c>Inst</c>; when the scene
/// starts it reads the stored level, lays out and creates the chips and the squares, decides whether
/// a banner fits, prepares the ads and shows the guide on the very first board. Everything after that
/// is driven by touches, buttons, routines and ad callbacks.
/// </summary>
public sealed partial class GameScene : Singleton<GameScene>, IQuitHandler, IRecolour
{
    public GameObject? cellTemplate;
    public GameObject? equationTemplate;
    public int rowNum = 10;
    public int colNum = 10;
    public MapCell[,] mapInfo = new MapCell[0, 0];
    public List<List<CellPos>> equaCells = [];
    public float cellSize = 1.0f;
    public List<Equation> equaLst = [];
    public bool touchAllowed = true;
    public CellPos currCell = CellPos.None;
    public int currSlotIndex = -1;
    public bool bannerAllowed;

    /// <summary>The last chip is placed and the level's end has not credited it yet.</summary>
    private bool completionPending;

    /// <summary>The dialogs' protocol wants the banner shown (it is, where the layout leaves room).</summary>
    private bool bannerWanted;

    /// <summary>Which level the board is of, for the board in progress.</summary>
    private BoardOf boardOf;

    /// <summary>Explanations bought on this board, kept with it; with the squares bought, the level's hints.</summary>
    private int explainsBought;

    private int HintsBought => (int)Math.Min(int.MaxValue, (long)history.Bought.Count() + explainsBought);

    /// <summary>The level's time and whether it was the level's new best, once it is credited.</summary>
    private (int Milliseconds, bool NewBest)? solved;

    /// <summary>Draws every square again in the palette the player chose.</summary>
    public void Recolour(Palette from)
    {
        for (var r = 0; r < mapInfo.GetLength(0); r++)
        {
            for (var c = 0; c < mapInfo.GetLength(1); c++)
            {
                SquareLook.Recolour(mapInfo[r, c], State.StateOf(new CellPos(r, c)), from);
            }
        }
    }

    protected override void Awake()
    {
        Host.TargetFrameRate = 60;
        Host.Camera.OrthographicSize = Host.Screen.Height / 100f * 0.5f;
        base.Awake();
    }

    protected override void Start()
    {
        var face = GameFace.Inst;
        if (GeneratedPlay.Of(Host).Choice is { } play)
        {
            StartGenerated(play, face);
            return;
        }

        var degree = Common.GetGameDegree();
        var level = Common.GetCurrLevel(degree);
        boardOf = BoardOf.StoredLevel(degree, level);
        if (face?.txtLevel is not null)
        {
            face.txtLevel.Value = Common.folderNames[degree] + ": LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        var read = Common.GetLevelInfo(GameApp.LevelResource(degree, level), out var problem);
        if (read is null)
        {
            Notices.ShowLevelProblem(Host, problem!);
            return;
        }

        SetUp(read);
    }

    /// <summary>
    /// A generated level: the label says what is played and the level's ID shows under it; the board is
    /// set up once the level is made, off the frame loop, with "MAKING LEVEL" on the screen meanwhile
    /// when it is not made already, and the board locked. The next endless level is made ahead.
    /// </summary>
    private void StartGenerated(PlayChoice play, GameFace? face)
    {
        if (face?.txtLevel is not null)
        {
            face.txtLevel.Value = play.Label;
        }

        face?.ShowLevelId(play.Id);
        boardOf = BoardOf.GeneratedLevel(play.Id);
        var making = Notices.ShowMaking(Host);
        var made = Host.Scenes.Await();
        var generated = GeneratedPlay.Of(Host);

        // Locked until the level is there: a dialog opened over the empty board would lie under the
        // guide the set-up opens, and HINT and EXPLAIN have nothing to act on.
        touchAllowed = false;
        generated.Request(Host, play.Id, (level, error) =>
        {
            made();
            making.GameObject.Parent?.Destroy();
            if (!IsAlive)
            {
                return;
            }

            touchAllowed = true;

            if (level is null)
            {
                Host.Log.Error($"Level {play.Id} cannot be made: {error?.Message}.");
                Notices.ShowLevelProblem(Host, "it cannot be made");
                return;
            }

            SetUp(LevelReader.Parse(level.Text));
        });
        if (play.Kind == PlayKind.Endless && play.Id.EndlessLevel < LevelId.LastEndlessLevel)
        {
            generated.MakeAhead(Host, LevelId.Endless(play.Id.Degree, play.Id.EndlessLevel + 1));
        }
    }

    /// <summary>The set-up of a level that reads: its board, the chips, the squares, the banner, the ads and the guide.</summary>
    private void SetUp(LevelData read)
    {
        mapInfo = Common.BoardCells(read);
        rowNum = read.rows;
        colNum = read.cols;
        equaCells = read.slots;
        Host.Log.Info("Total : " + equaCells.Count.ToString(CultureInfo.InvariantCulture));
        equaLst = BuildEquaList(equaCells, read.mapInfo);
        history = BoardSave.Resume(boardOf, new BoardLevel(read));
        GameObject.GetComponent<LevelTimer>()?.GoOnFrom(BoardSave.TimeSoFar());
        explainsBought = BoardSave.ExplainsSoFar();

        var view = GameObject.GetComponent<BoardView>()!;
        var plan = view.Lay(this);
        if (plan.Chips.Recalculated)
        {
            Host.Log.Info("Re-calculated.");
        }

        for (var i = 0; i < equaLst.Count; i++)
        {
            var chip = Common.InstGO_Equa(equationTemplate!, Host.Camera.ScreenToWorld(view.ChipCentre(i)), plan.Chips.Width, equaLst[i].equaStr, Common.Z_ORDER);
            chip.Name = "equa_" + i.ToString(CultureInfo.InvariantCulture);
            equaLst[i].equaObj = chip;
            if (State.IsUsed(i))
            {
                DimChip(i);
            }
        }

        cellSize = view.Pitch;
        CreateSquares(view);
        view.Show();
        ShowHistory();

        bannerWanted = true;
        if (plan.BannerFits(Host.Screen.Dpi))
        {
            bannerAllowed = true;
            Host.Log.Info("Banner ok.");
            ShowBanner();
        }

        PlaceExplanation();
        Common.CreateAds();
        Common.CheckRewards();
        ShowGuideOnFirstPlay();
        if (State.AllChipsUsed)
        {
            // A board resumed with its last chip placed, whose level's end a run left uncredited.
            FinishBoard();
        }
    }

    private void CreateSquares(BoardView view)
    {
        for (var r = 0; r < rowNum; r++)
        {
            for (var c = 0; c < colNum; c++)
            {
                var cell = mapInfo[r, c];
                if (cell.kind < 0)
                {
                    continue;
                }

                var pos = new CellPos(r, c);
                var square = Common.InstGO(cellTemplate!, Host.Camera.ScreenToWorld(view.SquareCentre(r, c)), State.TextOf(pos), cellSize * Common.CELL_R, Common.Z_ORDER);
                square.Name = "cell_" + r.ToString(CultureInfo.InvariantCulture) + "_" + c.ToString(CultureInfo.InvariantCulture);
                cell.cellObj = square;
                PaintCell(r, c, Common.cellOriginalColor);
            }
        }
    }

    private List<Equation> BuildEquaList(List<List<CellPos>> slots, MapSquare[,] map)
    {
        var list = new List<Equation>(slots.Count);
        foreach (var slot in slots)
        {
            list.Add(new Equation(slot, EquationText.Build(slot, map, OperatorSymbol)));
        }

        return list;
    }

    private string OperatorSymbol(int op)
    {
        var symbol = EquationText.Symbol(op);
        if (symbol is null)
        {
            Host.Log.Info("Something wrong !");
            return "?";
        }

        return symbol;
    }

    private void ShowGuideOnFirstPlay()
    {
        if (Common.GetInt(Common.KEY_FIRST_PLAY) != 0)
        {
            return;
        }

        touchAllowed = false;
        Common.SetInt(Common.KEY_FIRST_PLAY, 1);
        Common.SetInt(Common.KEY_ALERT_TYPE, (int)Common.AlertType.GUIDE);
        var alert = GameFace.Inst?.canvasAlert;
        alert?.GetComponent<Alert>()?.SetTxtContent(Common.ALERT_HOW_TO_PLAY);
        alert?.SetActive(true);
    }

    /// <summary>Shows the banner, on a board whose layout left room for it.</summary>
    public void ShowBanner()
    {
        bannerWanted = true;
        if (bannerAllowed)
        {
            Common.ShowBanner();
        }
    }

    public void HideBanner()
    {
        bannerWanted = false;
        Common.HideBanner();
    }

    /// <summary>A window that changes its shape changes the board's layout, and with it whether the
    /// layout leaves room for the banner: it goes when the room does, and comes back with it while the
    /// dialogs' protocol wants it shown. EXPLAIN's line follows the board.</summary>
    internal void LaidOutAgain(BoardPlan plan)
    {
        var fits = plan.BannerFits(Host.Screen.Dpi);
        var changed = fits != bannerAllowed;
        bannerAllowed = fits;
        PlaceExplanation();
        if (!changed)
        {
            return;
        }

        if (!fits)
        {
            Common.HideBanner();
        }
        else if (bannerWanted)
        {
            Common.ShowBanner();
        }
    }
}

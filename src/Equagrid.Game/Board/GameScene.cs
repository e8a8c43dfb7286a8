using System.Globalization;
using System.Numerics;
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

    /// <summary>Hints bought on this board.</summary>
    private int hintsBought;

    /// <summary>The level's time and whether it was the level's new best, once it is credited.</summary>
    private (int Milliseconds, bool NewBest)? solved;

    /// <summary>Draws every square again in the palette the player chose.</summary>
    public void Recolour(Palette from)
    {
        foreach (var cell in mapInfo)
        {
            if (cell is not null)
            {
                SquareLook.Recolour(cell, from);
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
        var degree = Common.GetGameDegree();
        var level = Common.GetCurrLevel(degree);
        var face = GameFace.Inst;
        if (face?.txtLevel is not null)
        {
            face.txtLevel.Value = Common.folderNames[degree] + ": LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        var path = "Data/" + Common.folderNames[degree] + "/lst_" + level.ToString(CultureInfo.InvariantCulture);
        var slots = Common.GetLevelInfo(path, ref mapInfo, ref rowNum, ref colNum, out var problem);
        if (slots is null)
        {
            Notices.ShowLevelProblem(Host, problem!);
            return;
        }

        equaCells = slots;
        Host.Log.Info("Total : " + equaCells.Count.ToString(CultureInfo.InvariantCulture));
        equaLst = BuildEquaList(equaCells, mapInfo);

        var chips = LayOutChips();
        for (var i = 0; i < chips.Positions.Count; i++)
        {
            var chip = Common.InstGO_Equa(equationTemplate!, chips.Positions[i], chips.ColumnWidth * Common.REC_R, equaLst[i].equaStr, Common.Z_ORDER);
            chip.Name = "equa_" + i.ToString(CultureInfo.InvariantCulture);
            equaLst[i].equaObj = chip;
        }

        var squares = Common.GetPosArr(rowNum, colNum, chips.YEnd, BoardLayout.BoardBottom * Host.Screen.Height, out cellSize, out var lastY);
        CreateSquares(squares);

        if (BoardLayout.BannerFits(lastY, cellSize, Host.Screen.Dpi))
        {
            bannerAllowed = true;
            Host.Log.Info("Banner ok.");
            ShowBanner();
        }

        Common.CreateAds();
        Common.CheckRewards();
        ShowGuideOnFirstPlay();
    }

    /// <summary>The chip pass of the layout, its screen points turned into world positions.</summary>
    private (List<Vector2> Positions, float ColumnWidth, float YEnd) LayOutChips()
    {
        var image = equationTemplate!.Image!;
        var pass = BoardLayout.ChipPass(equaLst.Count, colNum, Host.Screen.Width, Host.Screen.Height, image.PixelWidth, image.PixelHeight);
        if (pass.Recalculated)
        {
            Host.Log.Info("Re-calculated.");
        }

        return ([.. pass.Positions.Select(Host.Camera.ScreenToWorld)], pass.ColumnWidth, pass.YEnd);
    }

    private void CreateSquares(Vector2[,] positions)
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

                var token = cell.kind switch
                {
                    0 => cell.value.ToString(CultureInfo.InvariantCulture),
                    1 => EquationText.Symbol(cell.value) ?? "",
                    _ => "",
                };
                if (cell.state == (int)CellState.HIDDEN)
                {
                    token = "";
                }

                var square = Common.InstGO(cellTemplate!, positions[r, c], token, cellSize * Common.CELL_R, Common.Z_ORDER);
                square.Name = "cell_" + r.ToString(CultureInfo.InvariantCulture) + "_" + c.ToString(CultureInfo.InvariantCulture);
                cell.cellObj = square;
                SquareLook.Paint(cell, Common.cellOriginalColor);
            }
        }
    }

    private List<Equation> BuildEquaList(List<List<CellPos>> slots, MapCell[,] map)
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
        if (bannerAllowed)
        {
            Common.ShowBanner();
        }
    }

    public void HideBanner() => Common.HideBanner();
}

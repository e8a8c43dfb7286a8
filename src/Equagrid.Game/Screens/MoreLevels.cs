using System.Globalization;
using Equagrid.Board;
using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>
/// The degree selection's ways to generated levels, beside the three degrees: the day's level, endless
/// levels of a chosen degree, and a level named by its ID. Each stores what the board plays and
/// opens it; the degrees themselves play the stored levels as always. Each degree's endless level
/// reached is made ahead, so ENDLESS opens it at once.
/// </summary>
public sealed class MoreLevels : Component, IUpdateHandler
{
    public Button? btnDaily;
    public Button? btnEndless;
    public Button? btnLevelId;
    public Text? txtDaily;
    public GameObject? canvasEndless;
    public GameObject? canvasLevelId;

    /// <summary>When the daily line is due again: in a second while it counts down, else at the next day.</summary>
    private double due = double.NegativeInfinity;

    protected override void Start()
    {
        btnDaily?.AddListener(() =>
        {
            Common.PlayClick();
            Play(new PlayChoice(PlayKind.Daily, LevelId.Daily(Common.Today())));
        });
        btnEndless?.AddListener(() =>
        {
            Common.PlayClick();
            canvasEndless?.GetComponent<EndlessDialog>()?.Open();
        });
        btnLevelId?.AddListener(() =>
        {
            Common.PlayClick();
            canvasLevelId?.GetComponent<LevelIdDialog>()?.Open();
        });
        ShowDaily();
        GeneratedPlay.MakeEndlessAhead(Host);
    }

    /// <summary>Opens the board on a generated level.</summary>
    public static void Play(PlayChoice choice)
    {
        GeneratedPlay.Of(Common.Host).Choice = choice;
        Common.Host.Scenes.Load(SceneNames.Game);
    }

    double IUpdateHandler.UpdateDue(double now) => due;

    void IUpdateHandler.Update() => ShowDaily();

    /// <summary>Under the buttons: a solved day says so with the time to the next one, or, on the last
    /// day with a daily level, that it was the last; else the streak, when there is one.</summary>
    private void ShowDaily()
    {
        var today = Common.Today();
        var record = Common.GetDailyRecord(today);
        var countsDown = record.SolvedOn(today) && today != LevelId.LastDay;

        // At least a second on: at the end of the last day with a daily level the next day never comes.
        due = Host.Time + (countsDown ? 1 : Math.Max(1, Common.SecondsToNextDay()));
        if (txtDaily is null)
        {
            return;
        }

        txtDaily.Value = countsDown ? "TODAY'S DAILY IS SOLVED - NEXT IN " + Common.TimeToNextDay()
            : record.SolvedOn(today) ? "THE LAST DAILY LEVEL IS SOLVED"
            : record.Streak > 0 ? "DAILY STREAK: " + Counted.Of(record.Streak, "DAY", "DAYS") : "";
    }
}

/// <summary>Endless play: choose a degree, and play its endless levels 1, 2, 3 and on from the one reached.</summary>
public sealed class EndlessDialog : Component
{
    public Button? btnEasy;
    public Button? btnMedium;
    public Button? btnHard;
    public Button? btnClose;

    protected override void OnFirstActive()
    {
        Listen(btnEasy, Degree.EASY);
        Listen(btnMedium, Degree.MEDIUM);
        Listen(btnHard, Degree.HARD);
        btnClose?.AddListener(() =>
        {
            Common.PlayClick();
            GameObject.SetActive(false);
        });
    }

    public void Open()
    {
        foreach (var (button, degree) in new[] { (btnEasy, Degree.EASY), (btnMedium, Degree.MEDIUM), (btnHard, Degree.HARD) })
        {
            if (button?.GameObject.Label is { } caption)
            {
                caption.Value = degree.Folder + ": LEVEL " + Common.GetEndlessLevel((int)degree).ToString(CultureInfo.InvariantCulture);
            }
        }

        GameObject.SetActive(true);
    }

    private static void Listen(Button? button, Degree degree) => button?.AddListener(() =>
    {
        Common.PlayClick();
        MoreLevels.Play(new PlayChoice(PlayKind.Endless, LevelId.Endless(degree, Common.GetEndlessLevel((int)degree))));
    });
}

/// <summary>
/// A level by its ID: a field the player types or pastes an ID into (Ctrl+V, or PASTE), which PLAY or
/// Enter opens. An ID that names no level is said in the dialog, and nothing else happens. Only the
/// characters an ID may be written with are taken, and no more of them than an ID ever needs.
/// </summary>
public sealed class LevelIdDialog : Component
{
    /// <summary>Room for an ID with its dashes and a few blanks.</summary>
    public const int LongestField = 20;

    public Text? txtField;
    public Text? txtProblem;
    public Button? btnPaste;
    public Button? btnPlay;
    public Button? btnClose;

    private string entered = "";

    public bool IsOpen => IsAlive && GameObject.ActiveInHierarchy;

    protected override void OnFirstActive()
    {
        btnPaste?.AddListener(() =>
        {
            Common.PlayClick();
            Paste();
        });
        btnPlay?.AddListener(() =>
        {
            Common.PlayClick();
            PlayField();
        });
        btnClose?.AddListener(() =>
        {
            Common.PlayClick();
            Close();
        });
    }

    public void Open()
    {
        Host.State<OpenField>().Dialog = this;
        Host.TextInput.Active = true;
        Show(entered, "");
        GameObject.SetActive(true);
    }

    public void Close()
    {
        Host.TextInput.Active = false;
        GameObject.SetActive(false);
    }

    /// <summary>Typed text: what may stand in an ID is added, while there is room.</summary>
    public void Type(string typed)
    {
        var added = new string([.. typed.Where(c => c == '-' || c == ' ' || char.IsAsciiLetterOrDigit(c))]);
        if (added.Length < typed.Length)
        {
            Show(entered, "A LEVEL ID HAS ONLY LETTERS, DIGITS AND DASHES");
            return;
        }

        if (entered.Length + added.Length > LongestField)
        {
            Show(entered, "THE FIELD IS FULL; A LEVEL ID LOOKS LIKE " + LevelId.Example);
            return;
        }

        Show(entered + added.ToUpperInvariant(), "");
    }

    public void Backspace() => Show(entered.Length > 0 ? entered[..^1] : entered, "");

    /// <summary>The clipboard's text replaces the field; a text that cannot be an ID leaves the field as it was.</summary>
    public void Paste()
    {
        var text = Host.TextInput.ReadClipboard()?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            Show(entered, "THE CLIPBOARD HOLDS NO TEXT");
        }
        else if (text.Length > LongestField)
        {
            Show(entered, $"THE PASTED TEXT IS TOO LONG FOR A LEVEL ID ({text.Length.ToString(CultureInfo.InvariantCulture)} CHARACTERS)");
        }
        else if (text.Any(c => c != '-' && c != ' ' && !char.IsAsciiLetterOrDigit(c)))
        {
            Show(entered, "THE PASTED TEXT IS NO LEVEL ID: IT HOLDS " + OutsideText.Quote(new string([.. text.Where(c => c != '-' && c != ' ' && !char.IsAsciiLetterOrDigit(c)).Take(1)])));
        }
        else
        {
            Show(text.ToUpperInvariant(), "");
        }
    }

    /// <summary>Opens the level the field names, or says why it names none.</summary>
    public void PlayField()
    {
        if (!LevelId.TryParse(entered, out var id, out var problem))
        {
            Show(entered, ("THIS LEVEL ID " + problem).ToUpperInvariant());
            return;
        }

        Close();
        MoreLevels.Play(new PlayChoice(PlayKind.LevelId, id));
    }

    private void Show(string text, string problem)
    {
        entered = text;
        if (txtField is not null)
        {
            txtField.Value = entered + "_";
        }

        if (txtProblem is not null)
        {
            txtProblem.Value = problem;
        }
    }

    /// <summary>The dialog whose field takes the typed text, while it is open.</summary>
    internal sealed class OpenField
    {
        public LevelIdDialog? Dialog;
    }
}

/// <summary>
/// The keys and typed text of generated levels, for the whole run: on a board that shows a level ID,
/// Ctrl+C (Cmd+C on a Mac) copies it to the clipboard; in the level ID dialog, typed text goes into
/// the field, Backspace takes a character back, and Ctrl+V pastes.
/// </summary>
public sealed class LevelIdKeys : Component
{
    protected override void Awake()
    {
        Host.Input.KeyPressed += OnKey;
        Host.Input.TextTyped += OnText;
    }

    private LevelIdDialog? OpenDialog => Host.State<LevelIdDialog.OpenField>().Dialog is { IsOpen: true } dialog ? dialog : null;

    private void OnKey(KeyPress key)
    {
        if (OpenDialog is { } dialog)
        {
            if (key.Shortcut(Key.V))
            {
                dialog.Paste();
            }
            else if (key.Key == Key.Backspace && key.Modifiers == KeyModifiers.None)
            {
                dialog.Backspace();
            }

            return;
        }

        if (key.Shortcut(Key.C) && Host.Scenes.ActiveScene == SceneNames.Game && GameFace.Inst?.ShownLevelId is { } id)
        {
            Common.ShowNotice(Host.TextInput.WriteClipboard(id.ToString()) ? "LEVEL ID COPIED: " + id : "THE LEVEL ID CANNOT BE COPIED");
        }
    }

    private void OnText(string typed) => OpenDialog?.Type(typed);
}

using System.Globalization;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>Hints, level completion and the coins of a rewarded video.</summary>
public sealed partial class GameScene
{
    /// <summary>Exposes one hidden square at random, in the hint colour with a pulse, for <see cref="Common.COIN_PER_HINT"/> coins.</summary>
    public void ShowHint()
    {
        GameFace.Inst?.canvasRequest?.SetActive(false);
        Host.Log.Info("Hint.");
        var candidates = State.HintCandidates();
        if (candidates.Count > 0)
        {
            var pos = candidates[Common.RndInt(0, candidates.Count)];
            var cell = mapInfo[pos.row, pos.col];
            if (cell.kind == 1)
            {
                // An operator the game does not know is logged, as every symbol it looks up is.
                OperatorSymbol(cell.value);
            }

            var before = State;
            history.Hint(State.Level.Square(pos));
            ShowChanges(before);
            BoardChanged();
            Pulse(cell.cellObj);
            Common.AddCoins(-Common.COIN_PER_HINT);
        }

        touchAllowed = true;
    }

    private void Pulse(GameObject? square)
    {
        var width = square?.Image?.PixelWidth;
        if (square is not null && width > 0)
        {
            Host.Tweens.ScalePingPong(square, cellSize * Common.CELL_R / width.Value * 1.1f, 0.4f, 4);
        }
    }

    /// <summary>The level's end, <paramref name="_time"/> seconds after the last chip: the coins, the next
    /// stored level, the success dialog, and an interstitial a moment later. From its start until the
    /// credit the completion is pending, so that a run ending in the wait still keeps the win.</summary>
    public System.Collections.IEnumerator FinishLevel(float _time)
    {
        completionPending = true;
        yield return new WaitSeconds(_time);
        string content;
        if (GeneratedPlay.Of(Host).Choice is { } play)
        {
            content = CompletedText(play);
        }
        else
        {
            var degree = Common.GetGameDegree();
            var level = Common.GetCurrLevel(degree);
            var max = Common.maxLevels[degree];
            content = "YOU'VE COMPLETED THE LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture) + "/"
                + max.ToString(CultureInfo.InvariantCulture) + " OF " + Common.folderNames[degree];
        }

        var earned = CreditCompletedLevel();

        var success = GameFace.Inst?.canvasSuccess;
        success?.GetComponent<Success>()?.SetPars("CONGRATULATIONS!", content);
        success?.GetComponent<Success>()?.ShowReward(earned);
        if (solved is { } time)
        {
            success?.GetComponent<Success>()?.ShowTime(time.Milliseconds, time.NewBest);
        }

        success?.SetActive(true);
        HideBanner();
        StartRoutine(ShowAdsLater(0.1f));
    }

    /// <summary>Credits a pending completion once: the solve to the statistics, with the level's time
    /// and hints, and the level's coins and the next stored level, unless the level is the last of its
    /// degree. Returns the coins the level paid.</summary>
    private int CreditCompletedLevel()
    {
        if (!completionPending)
        {
            return 0;
        }

        completionPending = false;
        BoardSave.Forget();
        if (GeneratedPlay.Of(Host).Choice is { } play)
        {
            // The statistics are the stored levels'; a generated level shows its time alone.
            solved = (GameObject.GetComponent<LevelTimer>()?.Milliseconds ?? 0, false);
            return CreditGenerated(play);
        }

        var degree = Common.GetGameDegree();
        var level = Common.GetCurrLevel(degree);
        var milliseconds = GameObject.GetComponent<LevelTimer>()?.Milliseconds ?? 0;
        solved = (milliseconds, Statistics.Record(new Solve(degree, level, milliseconds, HintsBought)));
        if (level >= Common.maxLevels[degree] - 1)
        {
            return 0;
        }

        Common.AddCoins(Common.COIN_WIN_LEVEL);
        Common.SetCurrLevel(degree, level + 1);
        return Common.COIN_WIN_LEVEL;
    }

    /// <summary>What the success dialog says of a generated level; a daily level adds the time to the next
    /// one, or, on the last day there is one, that no other comes.</summary>
    private static string CompletedText(PlayChoice play) => play.Kind switch
    {
        PlayKind.Daily => "YOU'VE SOLVED THE DAILY LEVEL OF " + play.Id.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            + (play.Id.Day == LevelId.LastDay ? ". IT IS THE LAST DAILY LEVEL" : ". THE NEXT ONE COMES IN " + Common.TimeToNextDay()),
        PlayKind.Endless => "YOU'VE COMPLETED ENDLESS LEVEL " + play.Id.EndlessLevel.ToString(CultureInfo.InvariantCulture) + " OF " + play.Id.Degree,
        _ => "YOU'VE COMPLETED THE LEVEL " + play.Id,
    };

    /// <summary>
    /// A generated level pays as a stored one does, once: the endless level the degree has reached
    /// advances to the next one, which the next button opens; the day's level counts once a day and
    /// for the streak. A level opened by its ID pays the first time that ID is solved, since it can
    /// be opened again at will.
    /// After a daily level or an ID the next button opens the stored level of the stored degree.
    /// </summary>
    private int CreditGenerated(PlayChoice play)
    {
        var generated = GeneratedPlay.Of(Host);
        var paid = 0;
        switch (play.Kind)
        {
            case PlayKind.Endless:
                var degree = (int)play.Id.Degree;
                if (play.Id.EndlessLevel == Common.GetEndlessLevel(degree) && play.Id.EndlessLevel < LevelId.LastEndlessLevel)
                {
                    Common.SetEndlessLevel(degree, play.Id.EndlessLevel + 1);
                    paid = Common.COIN_WIN_LEVEL;
                }

                var next = Math.Min(play.Id.EndlessLevel + 1, LevelId.LastEndlessLevel);
                generated.Choice = new PlayChoice(PlayKind.Endless, LevelId.Endless(play.Id.Degree, next));
                break;
            case PlayKind.Daily:
                paid = Common.RecordDailySolved(play.Id.Day) ? Common.COIN_WIN_LEVEL : 0;
                generated.Choice = null;
                break;
            default:
                paid = Common.RecordIdSolved(play.Id) ? Common.COIN_WIN_LEVEL : 0;
                generated.Choice = null;
                break;
        }

        if (paid > 0)
        {
            Common.AddCoins(paid);
        }

        return paid;
    }

    /// <summary>A run that ends while the level's end waits keeps the win: it is credited at once. A level
    /// in play (set up, and not yet finished) keeps its board with the time played since its last step.</summary>
    void IQuitHandler.OnQuit()
    {
        if (completionPending)
        {
            CreditCompletedLevel();
        }
        else if (State.Level.SlotCount > 0 && !State.AllChipsUsed)
        {
            KeepBoard();
        }
    }

    public static System.Collections.IEnumerator ShowAdsLater(float _w)
    {
        yield return new WaitSeconds(_w);
        Common.ShowAds();
    }

    /// <summary>Credits a rewarded video and returns the board to play.</summary>
    public void RewardSuccess()
    {
        Common.AddCoins(Common.COIN_REWARD);
        GameFace.Inst?.canvasRequest?.SetActive(false);
        touchAllowed = true;
        ShowBanner();
    }

    public void MoreCoin() => Common.CallReward();
}

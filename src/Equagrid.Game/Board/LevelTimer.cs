using Equagrid.Ads.Networks;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Board;

/// <summary>
/// The time a level takes, on the game's clock: it runs while the board is on screen and no dialog
/// or advertisement covers it, and stops for good when the last chip is placed. The time between two
/// frames counts as the board stood at the first of them, since nothing changes between frames.
/// </summary>
public sealed class LevelTimer : Component, IUpdateHandler
{
    private AdStage? adStage;
    private double last;
    private bool running;

    public double Seconds { get; private set; }

    /// <summary>A board resumed goes on from the time it was kept with.</summary>
    public void GoOnFrom(int milliseconds) => Seconds = milliseconds / 1000.0;

    /// <summary>The time, in whole milliseconds.</summary>
    public int Milliseconds => (int)Math.Min(int.MaxValue, Math.Round(Seconds * 1000));

    protected override void Start() => adStage = Host.Find("AdStage")?.GetComponent<AdStage>();

    /// <summary>The timer needs no frame of its own: it reads the clock whenever one runs.</summary>
    double IUpdateHandler.UpdateDue(double now) => double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        if (running)
        {
            Seconds += Host.Time - last;
        }

        last = Host.Time;
        running = GameScene.Inst is { } board && board.GameObject == GameObject && !board.State.AllChipsUsed && !Covered();
    }

    private bool Covered()
    {
        if (adStage?.Covering() is not null)
        {
            return true;
        }

        if (GameFace.Inst is not { IsAlive: true } face)
        {
            return false;
        }

        foreach (var child in face.GameObject.Children)
        {
            if (child.Kind == "dialog" && child.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}

using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Progress;

/// <summary>Tells the player, once a run, that progress does not reach its file: it watches the
/// store and puts the notice on the screen of the moment.</summary>
public sealed class SaveWatch : Component, IUpdateHandler
{
    private bool told;

    /// <summary>A frame is needed only once a save has failed and the player has not been told.</summary>
    double IUpdateHandler.UpdateDue(double now) => !told && Host.Store.SaveFailure is not null ? now : double.PositiveInfinity;

    void IUpdateHandler.Update()
    {
        if (!told && Host.Store.SaveFailure is { } path)
        {
            told = true;
            Notices.ShowSaveFailure(Host, path);
        }
    }
}

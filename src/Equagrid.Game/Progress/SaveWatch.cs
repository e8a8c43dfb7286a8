using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Progress;

/// <summary>Tells the player, once a run, that progress does not reach its file: it watches the
/// store, and the store of endless and daily play, and puts the notice on the screen of the moment.</summary>
public sealed class SaveWatch : Component, IUpdateHandler
{
    private bool told;

    /// <summary>A frame is needed only once a save has failed and the player has not been told.</summary>
    double IUpdateHandler.UpdateDue(double now) => !told && Failure is not null ? now : double.PositiveInfinity;

    /// <summary>The file progress does not reach: the store's, else that of endless and daily play beside it.</summary>
    private string? Failure => Host.Store.SaveFailure ?? Host.SideStore(Common.ENDLESS_STORE, Common.ENDLESS_STORE_HOLDS).SaveFailure;

    void IUpdateHandler.Update()
    {
        if (!told && Failure is { } path)
        {
            told = true;
            Notices.ShowSaveFailure(Host, path);
        }
    }
}

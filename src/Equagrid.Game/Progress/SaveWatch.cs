using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Progress;

/// <summary>Tells the player, once a run, that progress does not reach its file: it watches the
/// store and puts the notice on the screen of the moment.</summary>
public sealed class SaveWatch : Component, IUpdateHandler
{
    private bool told;

    void IUpdateHandler.Update()
    {
        if (!told && Host.Store.SaveFailure is { } path)
        {
            told = true;
            Notices.ShowSaveFailure(Host, path);
        }
    }
}

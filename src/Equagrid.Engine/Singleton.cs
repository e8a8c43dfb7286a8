namespace Equagrid.Engine;

/// <summary>
/// A component of which one instance is live at a time on a host, published in <see cref="Inst"/>
/// when it wakes. It takes the place when the place is empty or its holder's object is gone (an
/// earlier scene's); a second live instance removes its own object at once. The place is kept by
/// the component's own host, so each host has its own; <see cref="Inst"/> reads the bound host's.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The instance holding the place on the host bound here (<see cref="GameHost.Current"/>).</summary>
    public static T? Inst => GameHost.Current?.State<Place>().Holder;

    /// <summary>Whether the instance's object outlives scene loads.</summary>
    protected virtual bool SurvivesSceneLoads => false;

    protected internal override void Awake()
    {
        var place = Host.State<Place>();
        if (place.Holder is { IsAlive: true } holder && holder != this)
        {
            GameObject.Destroy();
            return;
        }

        place.Holder = (T)this;
        if (SurvivesSceneLoads)
        {
            Host.KeepAcrossScenes(GameObject);
        }
    }

    private sealed class Place
    {
        public T? Holder;
    }
}

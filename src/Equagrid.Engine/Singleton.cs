namespace Equagrid.Engine;

/// <summary>
/// A component of which one instance is live at a time, published in <see cref="Inst"/> when it
/// wakes. It takes the place when <see cref="Inst"/> is empty or its holder's object is gone (an
/// earlier scene's); a second live instance removes its own object at once.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    public static T? Inst;

    /// <summary>Whether the instance's object outlives scene loads.</summary>
    protected virtual bool SurvivesSceneLoads => false;

    protected internal override void Awake()
    {
        if (Inst is not null && Inst != this && Inst.IsAlive)
        {
            GameObject.Destroy();
            return;
        }

        Inst = (T)this;
        if (SurvivesSceneLoads)
        {
            Host.KeepAcrossScenes(GameObject);
        }
    }
}

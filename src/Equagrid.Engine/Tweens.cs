namespace Equagrid.Engine;

/// <summary>
/// Animates uniform scales. A tween moves an object's scale from where it is towards a target and
/// back, leg after leg (grow, shrink, ...), with a smooth ease in and out, and leaves the object at
/// its starting scale after an even number of legs.
/// </summary>
public sealed class Tweener
{
    private readonly GameHost host;
    private readonly List<ScaleTween> active = [];

    internal Tweener(GameHost host) => this.host = host;

    public int Count => active.Count;

    public void ScalePingPong(GameObject target, float toScale, float legSeconds, int legs)
    {
        if (legs <= 0 || !(legSeconds > 0))
        {
            return;
        }

        active.Add(new ScaleTween(target, target.Scale, toScale, legSeconds, legs, host.Time));
    }

    /// <summary>Scales every running tween of <paramref name="target"/> by <paramref name="factor"/>, both
    /// ends of it, as when the object is laid out again at another size while it runs: the tween goes on
    /// in proportion and ends at the object's new size. False when none runs.</summary>
    public bool Rescale(GameObject target, float factor)
    {
        var found = false;
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Target == target)
            {
                active[i] = active[i] with { From = active[i].From * factor, To = active[i].To * factor };
                found = true;
            }
        }

        return found;
    }

    internal void Tick()
    {
        if (active.Count == 0)
        {
            return;
        }

        var now = host.Time;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var tween = active[i];
            if (tween.Target.IsDestroyed)
            {
                active.RemoveAt(i);
                continue;
            }

            var elapsed = (float)(now - tween.StartedAt);
            var total = tween.LegSeconds * tween.Legs;
            if (elapsed >= total)
            {
                tween.Target.Scale = tween.Legs % 2 == 0 ? tween.From : tween.To;
                active.RemoveAt(i);
                continue;
            }

            var leg = (int)(elapsed / tween.LegSeconds);
            var t = (elapsed - (leg * tween.LegSeconds)) / tween.LegSeconds;
            var eased = t * t * (3 - (2 * t));
            var progress = leg % 2 == 0 ? eased : 1 - eased;
            tween.Target.Scale = tween.From + ((tween.To - tween.From) * progress);
        }
    }

    private sealed record ScaleTween(GameObject Target, float From, float To, float LegSeconds, int Legs, double StartedAt);
}

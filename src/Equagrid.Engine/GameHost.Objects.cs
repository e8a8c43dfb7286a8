using System.Numerics;

namespace Equagrid.Engine;

/// <summary>The host's object graph: making, copying, finding and removing the scene's objects.</summary>
public sealed partial class GameHost
{
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var created = new GameObject(this, name, parent);
        if (parent is null)
        {
            roots.Add(created);
        }
        else
        {
            created.Persistent = parent.Persistent;
            created.IsTemplate = parent.IsTemplate;
        }

        MarkChanged();
        return created;
    }

    /// <summary>An object outside the scene graph, to be copied with <see cref="Instantiate"/>:
    /// never drawn, never pressed, its components never woken.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, null) { IsTemplate = true };

    /// <summary>A copy of <paramref name="template"/> and its children at a world position, in the
    /// current scene. Components are copied field by field; the copies wake at once.</summary>
    public GameObject Instantiate(GameObject template, Vector2 worldPosition)
    {
        var copy = Copy(template, null);
        copy.LocalPosition = worldPosition;
        Components.AwakePending();
        return copy;
    }

    private GameObject Copy(GameObject source, GameObject? parent)
    {
        var copy = CreateObject(source.Name, parent);
        copy.Kind = source.Kind;
        copy.Ui = source.Ui;
        copy.LocalPosition = source.LocalPosition;
        copy.Scale = source.Scale;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        foreach (var component in source.Components)
        {
            copy.AddCopy(component);
        }

        foreach (var child in source.Children)
        {
            Copy(child, copy);
        }

        return copy;
    }

    /// <summary>Keeps <paramref name="root"/> and its children alive across scene loads.</summary>
    public void KeepAcrossScenes(GameObject root)
    {
        MarkPersistent(root);

        static void MarkPersistent(GameObject o)
        {
            o.Persistent = true;
            foreach (var child in o.Children)
            {
                MarkPersistent(child);
            }
        }
    }

    /// <summary>The first active object with this name, searching depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindActive(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        // The list itself, not the read-only view: its enumerator is a struct, so a search every frame allocates nothing.
        foreach (var child in o.ChildList)
        {
            var found = FindActive(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void UnloadSceneObjects()
    {
        foreach (var root in roots)
        {
            if (!root.Persistent)
            {
                root.Destroy();
            }
        }

        RemoveDestroyed();
    }

    /// <summary>Set when an object is destroyed, so that the frames in between skip the clean-up.</summary>
    internal bool AnyDestroyed { get; set; }

    private void RemoveDestroyed()
    {
        if (!AnyDestroyed)
        {
            return;
        }

        AnyDestroyed = false;
        roots.RemoveAll(static r => r.IsDestroyed);
        Components.RemoveDestroyed();
    }
}

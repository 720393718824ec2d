namespace Pelvane.Engine;

/// <summary>Marks a private field that a clone copies like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>Marks a public field that a clone must not copy (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>A piece of data or behaviour on a node.</summary>
public abstract class Component
{
    internal Node? node;
    internal bool destroyed;
    internal bool destroyQueued;
    internal int order;

    public Node Node => node ?? throw new InvalidOperationException("Component: not attached to a node");
    public bool IsDestroyed => destroyed;
    public string Name => node?.Name ?? "";

    public T? Get<T>() where T : class => node?.Get<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.DestroyComponent(this);

    /// <summary>Called when the component is put on its node, before any life-cycle hook.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the node becomes active or inactive in the hierarchy (after scripts' hooks).</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called once when the component goes away.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called on the copy after a clone's fields were copied and remapped.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }
}

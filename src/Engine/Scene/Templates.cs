namespace GameEngine;

/// <summary>Object templates by name: a factory builds a fresh node tree each time one is instantiated.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Node>> Factories = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void Register(string name, Func<Node> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate) Factories[name] = factory;
    }

    public static bool Has(string name)
    {
        lock (Gate) return Factories.ContainsKey(name);
    }

    public static bool Unregister(string name)
    {
        lock (Gate) return Factories.Remove(name);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return Factories.Keys.ToArray(); }
    }

    /// <summary>
    /// Builds the template and puts it under the parent (keeping its local layout). An unknown name, or a factory
    /// that fails, logs an error naming the template and gives null.
    /// </summary>
    public static Node? Instantiate(string name, Node? parent = null)
    {
        Func<Node>? factory;
        lock (Gate) Factories.TryGetValue(name, out factory);
        if (factory is null)
        {
            Log.Error($"Unknown template \"{name}\"");
            return null;
        }
        Node node;
        try
        {
            node = factory();
        }
        catch (Exception ex)
        {
            Log.Error($"Template \"{name}\" failed to build: {ex}");
            return null;
        }
        if (node is null || node.IsDestroyed)
        {
            Log.Error($"Template \"{name}\" built nothing");
            return null;
        }
        if (parent is not null) node.SetParent(parent);
        return node;
    }
}

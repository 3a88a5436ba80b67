using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The object that carries one singleton, standing in for the engine scene object the game code was written for.
/// It has a name, survives every screen change and goes away only when the app quits.
/// </summary>
public sealed class SingletonHost
{
    internal SingletonHost(string name, object component)
    {
        Name = name;
        Component = component;
    }

    public string Name { get; }

    public object Component { get; }

    public bool IsDestroyed { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>The process-wide list of live singleton hosts, and the whole-app operations on them.</summary>
public static class Singleton
{
    internal static readonly object SceneLock = new();
    private static readonly List<SingletonHost> LiveHosts = [];
    private static readonly List<Action> TypeResets = [];

    /// <summary>The hosts alive now, oldest first.</summary>
    public static IReadOnlyList<SingletonHost> Hosts
    {
        get
        {
            lock (SceneLock)
                return LiveHosts.ToArray();
        }
    }

    /// <summary>
    /// The app is quitting: every singleton is destroyed, newest first, and no type creates one again in this
    /// process. Records are already saved at every change, so nothing is written here.
    /// </summary>
    public static void QuitAll()
    {
        SingletonHost[] hosts;
        lock (SceneLock)
            hosts = LiveHosts.ToArray();
        for (var i = hosts.Length - 1; i >= 0; i--)
            ((ISingletonComponent)hosts[i].Component).DestroyHost();
    }

    /// <summary>
    /// Brings every singleton type back to the state of a new process: no instance, not quitting, no hosts.
    /// For tests only; the game itself never does this.
    /// </summary>
    internal static void ResetAllForTests()
    {
        Action[] resets;
        lock (SceneLock)
        {
            LiveHosts.Clear();
            resets = TypeResets.ToArray();
        }
        foreach (var reset in resets)
            reset();
    }

    /// <summary>Puts an object into the scene without making it an instance, as a scene file would.</summary>
    internal static SingletonHost PlaceInScene<T>(T component, string name) where T : Singleton<T>, new()
    {
        var host = AddHost(name, component);
        component.AttachTo(host);
        return host;
    }

    internal static SingletonHost AddHost(string name, object component)
    {
        var host = new SingletonHost(name, component);
        lock (SceneLock)
            LiveHosts.Add(host);
        return host;
    }

    internal static void RemoveHost(SingletonHost host)
    {
        lock (SceneLock)
            LiveHosts.Remove(host);
        host.IsDestroyed = true;
    }

    internal static List<T> FindLive<T>() where T : class
    {
        lock (SceneLock)
            return LiveHosts.Where(h => !h.IsDestroyed).Select(h => h.Component).OfType<T>().ToList();
    }

    internal static void RegisterTypeReset(Action reset)
    {
        lock (SceneLock)
            TypeResets.Add(reset);
    }
}

internal interface ISingletonComponent
{
    void DestroyHost();
}

/// <summary>
/// A lazily created, process-wide service object: one per concrete type, created on first use of
/// <see cref="Instance"/>, alive until the app quits. Its creation hook (<see cref="Awake"/>) has run before the
/// first caller gets it.
/// </summary>
public abstract class Singleton<T> : ISingletonComponent where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static Singleton()
    {
        Singleton.RegisterTypeReset(static () =>
        {
            lock (_lock)
            {
                _instance = null;
                applicationIsQuitting = false;
            }
        });
    }

    /// <summary>The host this object lives on; null until it is placed.</summary>
    public SingletonHost? Host { get; private set; }

    /// <summary>
    /// The one instance. After the app has started quitting it is null (with a warning) and nothing is created;
    /// code running during the game never sees that.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name +
                            "' already destroyed on application quit. Won't create again - returning null.");
                return null!;
            }

            lock (_lock)
            {
                if (_instance == null)
                {
                    var found = Singleton.FindLive<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    }
                    else if (_instance == null)
                    {
                        var component = new T();
                        var host = Singleton.AddHost("(singleton) " + typeof(T).Name, component);
                        component.AttachTo(host);
                        _instance = component;
                        try
                        {
                            component.Awake();
                        }
                        catch
                        {
                            // A half-made owner must not be handed out later as if it were whole.
                            _instance = null;
                            Singleton.RemoveHost(host);
                            throw;
                        }
                        Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + host.Name +
                                 "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance.Host!.Name);
                    }
                }

                return _instance!;
            }
        }
    }

    /// <summary>True once this type's instance has been destroyed; it is never created again.</summary>
    public static bool IsQuitting => applicationIsQuitting;

    /// <summary>True when an instance exists, without creating one.</summary>
    public static bool HasInstance
    {
        get
        {
            lock (_lock)
                return _instance != null;
        }
    }

    internal void AttachTo(SingletonHost host) => Host = host;

    /// <summary>The creation hook: runs once, right after the object is made and before anyone gets it.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs when the object is destroyed, i.e. when the app quits.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Destroys this object and its host; its type then answers every later access with null.</summary>
    public void Destroy()
    {
        if (Host is { IsDestroyed: true })
            return;
        try
        {
            OnDestroy();
        }
        finally
        {
            if (Host != null)
                Singleton.RemoveHost(Host);
            applicationIsQuitting = true;
        }
    }

    void ISingletonComponent.DestroyHost() => Destroy();
}

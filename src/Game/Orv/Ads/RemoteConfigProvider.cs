namespace Orv;

/// <summary>The configuration sources the ad configuration can read from.</summary>
public enum RemoteMode
{
    Undefine = 0,
    Local = 1,
    Engine = 2,
    Firebase = 3,
}

/// <summary>
/// A source of configuration values: top-level keys to strings. The base answers as a source that has nothing.
/// </summary>
public class RemoteConfigProvider
{
    public virtual void Init()
    {
    }

    public virtual bool Ready() => false;

    public virtual string GetValue(string key) => "";

    public virtual RemoteMode GetMode() => RemoteMode.Undefine;

    public virtual double DoubleValue(string key) => 0;

    public virtual bool BoolValue(string key) => false;

    public virtual string StringValue(string key) => "";

    public virtual bool HasKey(string key) => false;
}

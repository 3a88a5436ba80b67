/*
 * Test doubles for the analytics dispatcher: one back-end that records its calls as text, one that
 * throws, and a sender of ad events. AdBus broadcasts an event with an adapter that the handlers
 * can know by its ToString name. It builds such an adapter at run time by subclassing the
 * library's adapter type, keeps it for later sends, and calls the handlers directly if no subclass
 * can be made.
 */
using System.Reflection;
using System.Reflection.Emit;
using global::Orv;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

/// <summary>A back-end that writes down every call it receives, as "Call(arguments)".</summary>
internal sealed class RecordingBackend : AnalyticsAbstract
{
    /// <summary>
    /// Fixed for the life of the back-end and handed out by GetMode; Undefine unless the test names
    /// another mode.
    /// </summary>
    readonly Mode _mode;

    public RecordingBackend(Mode mode = Mode.Undefine) => _mode = mode;

    public readonly List<string> Calls = new();

    public override Mode GetMode() => _mode;
    public override void Init() => Calls.Add("Init()");
    public override void StartLevel(string level01, string? level02) => Calls.Add($"StartLevel({level01},{level02})");
    public override void FinishLevel(string level01, string? level02) => Calls.Add($"FinishLevel({level01},{level02})");
    public override void FinishLevel(string level01, string? level02, string score) => Calls.Add($"FinishLevel({level01},{level02},{score})");
    public override void FailLevel(string level01, string? level02) => Calls.Add($"FailLevel({level01},{level02})");
    public override void OnEvent(string eventName) => Calls.Add($"OnEvent({eventName})");
    /// <summary>
    /// Written with the invariant culture, so 0.5 reads "0.5" on a machine that uses a decimal
    /// comma too.
    /// </summary>
    public override void OnEvent(string eventName, float value) => Calls.Add($"OnEvent({eventName},{value.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
    /// <summary>
    /// The pairs stand in braces, joined by semicolons in the dictionary's own order: a=1 and b=2
    /// give "OnEvent(name,{a=1;b=2})".
    /// </summary>
    public override void OnEvent(string eventName, Dictionary<string, string> values) =>
        Calls.Add($"OnEvent({eventName},{{{string.Join(";", values.Select(p => p.Key + "=" + p.Value))}}})");
    public override void OnResume() => Calls.Add("OnResume()");
    public override void OnPause() => Calls.Add("OnPause()");
    public override void OnAdEvent(string adForm, string adAction, string adType) => Calls.Add($"OnAdEvent({adForm},{adAction},{adType})");
    public override void OnRecommendEvent(string eventName, string value) => Calls.Add($"OnRecommendEvent({eventName},{value})");
    public override void OnBusinessEvent(string itemId, string currency, int amount, float price, string receipt) =>
        Calls.Add($"OnBusinessEvent({itemId},{currency},{amount},{price.ToString(System.Globalization.CultureInfo.InvariantCulture)},{receipt})");
    public override void SetCustomDimension01(string s) => Calls.Add($"SetCustomDimension01({s})");
    public override void SetCustomDimension02(string s) => Calls.Add($"SetCustomDimension02({s})");
    public override void SetCustomDimension03(string s) => Calls.Add($"SetCustomDimension03({s})");

    /// <summary>The calls after Init, which every test starts with.</summary>
    public List<string> Reports => Calls.Where(c => c != "Init()").ToList();
}

/// <summary>A back-end that fails on every report.</summary>
internal sealed class ThrowingBackend : AnalyticsAbstract
{
    /// <summary>
    /// Raised before each throw, so a test can tell that the back-end was reached although the call
    /// failed.
    /// </summary>
    public int Calls;

    public override void OnEvent(string eventName)
    {
        Calls++;
        throw new InvalidOperationException("broken back-end");
    }

    public override void OnEvent(string eventName, Dictionary<string, string> values)
    {
        Calls++;
        throw new InvalidOperationException("broken back-end");
    }

    public override void FinishLevel(string level01, string? level02)
    {
        Calls++;
        throw new InvalidOperationException("broken back-end");
    }
}

/// <summary>
/// Ad events as the ad library broadcasts them: from an adapter of the library's adapter type that is named
/// like a configured one. When the adapter type is a base class of the library, a small subclass naming itself
/// is made for the test; where none can be made, the analytics handlers are called as the bus would call them.
/// </summary>
internal static class AdBus
{
    /// <summary>
    /// Holds one adapter per name. A null is kept as well and records that no subclass could be
    /// made, so the attempt is not repeated.
    /// </summary>
    static readonly Dictionary<string, object?> Adapters = new();

    /// <summary>
    /// Prefers the real broadcast, which also exercises how the handlers are registered. The direct
    /// calls reach only the three handlers listed here, so a new ad event handler has to be added
    /// to them.
    /// </summary>
    public static void Send(string adapterName, AdEvent adEvent)
    {
        if (Adapter(adapterName) is { } adapter)
        {
            AdMessages.BroadcastAdEvent(adapter, adEvent);
            return;
        }
        var named = new NamedAdapter(adapterName);
        AnalyticsManager.Instance.OnAdEvent(named, adEvent);
        MahjongAnalytics.Instance.OnAdEventCallback(named, adEvent);
        // Unlike the other two, this instance may be absent, and is then passed over.
        OrvAppsFlyer.Instance?.OnAdEventCallback(named, adEvent);
    }

    static object? Adapter(string name)
    {
        Type type = AdMessages.AdapterType;
        // If the library accepts any object, a plain named one can be broadcast and nothing has to
        // be generated.
        if (type == typeof(object))
            return new NamedAdapter(name);
        if (!Adapters.TryGetValue(name, out object? adapter))
            Adapters[name] = adapter = Subclass(type, name);
        return adapter;
    }

    static object? Subclass(Type baseType, string name)
    {
        // Looks for a constructor without parameters, since the generated one has nothing to pass
        // on.
        ConstructorInfo? ctor = baseType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A subclass in another assembly can only call a base constructor that is public,
        // protected or protected internal. With any other, or with a sealed type, no adapter can
        // be made.
        if (baseType.IsSealed || ctor is null || !(ctor.IsPublic || ctor.IsFamily || ctor.IsFamilyOrAssembly))
            return null;
        try
        {
            // The assembly exists in memory only and cannot be saved. Each name gets its own, so
            // equal assembly and module names do not collide.
            ModuleBuilder module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("TestAdapters"), AssemblyBuilderAccess.Run).DefineDynamicModule("TestAdapters");
            TypeBuilder tb = module.DefineType("TestAdapter_" + name, TypeAttributes.Public | TypeAttributes.Class, baseType);
            // The constructor's body only loads the new object, calls the base constructor and
            // returns.
            ILGenerator il = tb.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes).GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Call, ctor);
            il.Emit(OpCodes.Ret);
            MethodBuilder toString = tb.DefineMethod(nameof(ToString), MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.HideBySig, typeof(string), Type.EmptyTypes);
            il = toString.GetILGenerator();
            // The name is built into the method as a constant, so the type needs no field and
            // ToString returns that name for every instance.
            il.Emit(OpCodes.Ldstr, name);
            il.Emit(OpCodes.Ret);
            // Ties the method explicitly to object.ToString, so a call through any base type
            // reaches it.
            tb.DefineMethodOverride(toString, typeof(object).GetMethod(nameof(ToString))!);
            return Activator.CreateInstance(tb.CreateType());
        }
        catch (Exception e) when (e is TypeLoadException or MemberAccessException or TargetInvocationException or NotSupportedException)
        {
            // Reached for instance when the base type has abstract members, which this subclass
            // does not implement, or when its constructor throws. Send then calls the handlers
            // directly.
            return null;
        }
    }

    sealed class NamedAdapter(string name)
    {
        public override string ToString() => name;
    }
}

using Core.Patterns;
using System.Globalization;
using Hordekeep.Engine;
using VarnisSdk.Tuner;
using VarnisSdk.Tuner.Parameters;

namespace Core.Managers;

/// <summary>
/// The game's one door to the remote configuration. Lookups never throw: they write a fallback first,
/// then answer from the resolved configuration once the start-up has set <see cref="Config"/>.
/// </summary>
public partial class TunerManager : MonoBehaviour
{
    private const string SuccessRule = "------------------------";

    private static readonly SingleInstance<TunerManager> One = new(SecondInstance.DestroyItself, keepAcrossLoads: true);

    public static TunerManager? Instance => One.Current;

    /// <summary>Remote settings are used at all (scene value).</summary>
    public bool isEnabled = true;

    /// <summary>The resolved configuration; none until the start-up succeeds.</summary>
    public TunerConfig? Config { get; set; }

    /// <summary>The configuration is a recorded run's (<see cref="Adopt"/>), not this run's to load.</summary>
    private bool _carried;

    /// <summary>Raised when the start-up ends, whether it succeeded or not.</summary>
    public event Action? OnInitializationEnd;

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void OnDestroy()
    {
        One.Release(this);
    }

    /// <summary>For the start-up: tells the listeners that it has ended.</summary>
    protected void RaiseInitializationEnd()
    {
        try { OnInitializationEnd?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "TunerManager.OnInitializationEnd"); }
    }

    public bool GetBoolValue(string prop, out bool value)
    {
        value = true;
        if (!Read(prop, ref value, static v => v.BoolValue)) return false;
        LogComplete(prop, value ? "True" : "False");
        return true;
    }

    public bool GetLongValue(string prop, out long value)
    {
        value = long.MinValue;
        if (!Read(prop, ref value, static v => v.LongValue)) return false;
        LogComplete(prop, value.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public bool GetDoubleValue(string prop, out double value)
    {
        value = double.MinValue;
        return Read(prop, ref value, static v => v.DoubleValue);
    }

    public bool GetStringValue(string prop, out string value)
    {
        value = "";
        return Read(prop, ref value, static v => v.StringValue);
    }

    /// <summary>Leaves <paramref name="value"/> at its fallback unless the configuration answers.</summary>
    private bool Read<T>(string prop, ref T value, Func<ParameterVariant, T> convert)
    {
        if (!isEnabled) return false;
        if (Config is not { } config)
        {
            if (_carried) return false;
            Log.Service(LogLevel.Error, $"TunerManager: remote config is not loaded, \"{prop}\" falls back to {Shown(value)}");
            return false;
        }
        try
        {
            value = convert(config.GetValue(prop));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"TunerManager: reading \"{prop}\" failed, it falls back to {Shown(value)}: {e.Message}");
            return false;
        }
    }

    // A text fallback is quoted, so an empty one reads as "" rather than as nothing.
    private static string Shown<T>(T value) => value is string text ? $"\"{text}\"" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    private static void LogComplete(string prop, string value) =>
        Log.Debug($"{SuccessRule}\r\n Prop \"{prop}\" is complete with result: {value}");
}

using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Analytics;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// A timing span: a named step with an optional parent. Every span of one tree writes its start, end and duration
/// into the tree's shared parameter list, and completing the root sends that list as one analytics event named
/// after the root with "_completed" appended. Disposing completes, so a span can be held with <c>using</c> for the
/// extent of the step it measures, failures included. Times are seconds of real time since the app started.
/// </summary>
public sealed class StopwatchEvent : IDisposable
{
    public const string LogPrefix = "[Stopwatch] ";

    private readonly string _name;
    private readonly StopwatchEvent? _parent;
    private readonly List<Parameter> _firebaseParameters;
    private List<StopwatchEvent>? _children;
    private double _startTime = -1;
    private double _endTime = -1;

    public StopwatchEvent(string name, StopwatchEvent? parent = null, bool autoStart = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        this._name = name;
        this._parent = parent;
        if (parent is null)
        {
            _firebaseParameters = new List<Parameter>(5);
        }
        else
        {
            _firebaseParameters = parent._firebaseParameters;
            (parent._children ??= new List<StopwatchEvent>(1)).Add(this);
        }

        if (autoStart) Start();
    }

    /// <summary>The real-time clock: seconds since the app started, not scaled by game speed.</summary>
    public static double CurrentTime => Time.RealtimeSinceStartup;

    public string Name => _name;

    public StopwatchEvent? Parent => _parent;

    public double StartTime => _startTime;

    public double EndTime => _endTime;

    public double Duration => _endTime - _startTime;

    public bool IsStarted => _startTime >= 0;

    public bool IsCompleted => _endTime >= 0;

    /// <summary>The parameters of the whole tree, in the order they were added.</summary>
    public IReadOnlyList<Parameter> Parameters => _firebaseParameters;

    public StopwatchEvent Start()
    {
        if (_startTime < 0) _startTime = CurrentTime;
        return this;
    }

    /// <summary>Ends the span and then its running children; a root also sends the tree's event. Twice does nothing.</summary>
    public void Complete()
    {
        if (_startTime < 0 || _endTime >= 0) return;
        _endTime = CurrentTime;
        if (_children is not null)
        {
            foreach (var child in _children) child.Complete();
        }

        if (_parent is null && Constants.VerboseLogging) LogCompletion();
        AddParameter("start", _startTime);
        AddParameter("end", _endTime);
        AddParameter("duration", _endTime - _startTime);
        if (_parent is null) ControllerFirebase.SendEvent(EventName(_name), _firebaseParameters.ToArray());
    }

    public void Dispose() => Complete();

    /// <summary>The parent's name, "_" and this span's name; a root's own name. Only one level of parent is used.</summary>
    public string GetFullName() => _parent is null ? _name : _parent._name + "_" + _name;

    /// <summary>A child's parameters carry its own name in front; a root's are unchanged.</summary>
    public string GetParameterName(string parameterName) => _parent is null ? parameterName : _name + "_" + parameterName;

    public StopwatchEvent AddParameter(string parameterName, double value)
    {
        _firebaseParameters.Add(new Parameter(GetParameterName(parameterName), value));
        return this;
    }

    public StopwatchEvent AddParameter(string parameterName, string value)
    {
        _firebaseParameters.Add(new Parameter(GetParameterName(parameterName), value));
        return this;
    }

    public StopwatchEvent AddParameter(string parameterName, long value)
    {
        _firebaseParameters.Add(new Parameter(GetParameterName(parameterName), value));
        return this;
    }

    /// <summary>Seconds since this span started, as a parameter.</summary>
    public StopwatchEvent AddTimestamp(string parameterName) => AddParameter(parameterName, CurrentTime - _startTime);

    /// <summary>The event a root of this name sends: blanks become "_", lower case, then "_completed".</summary>
    public static string EventName(string rootName) => rootName.Replace(' ', '_').ToLowerInvariant() + "_completed";

    private void LogCompletion()
    {
        var builder = Utilities.SharedStringBuilder;
        builder.Clear();
        builder.Append(LogPrefix).Append(GetFullName()).Append(" completed: ")
            .Append(_startTime.ToString("0.00", CultureInfo.InvariantCulture)).Append(" -> ")
            .Append(_endTime.ToString("0.00", CultureInfo.InvariantCulture)).Append(" (")
            .Append((_endTime - _startTime).ToString("0.00", CultureInfo.InvariantCulture)).Append("s)");
        if (ControllerFirebase.ParameterNameGetter is { } nameOf && ControllerFirebase.ParameterValueGetter is { } valueOf)
        {
            foreach (var parameter in _firebaseParameters)
            {
                builder.Append("\n- ").Append(nameOf(parameter)).Append(": ").Append(Convert.ToString(valueOf(parameter), CultureInfo.InvariantCulture));
            }
        }

        var text = builder.ToString();
        builder.Clear();
        Log.Info(text);
    }
}

using System.Globalization;

namespace VoxelVolley.Platform.Analytics;

/// <summary>One parameter of an analytics event: a name with a text, a 64-bit integer or a floating value.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Value = value ?? string.Empty;
    }

    public Parameter(string name, long value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Value = value;
    }

    public Parameter(string name, double value)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Value = value;
    }

    public string Name { get; }

    /// <summary>A string, a long or a double.</summary>
    public object Value { get; }

    public override string ToString() => Name + ": " + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

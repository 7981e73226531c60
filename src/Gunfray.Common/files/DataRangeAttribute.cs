namespace Gunfray;

/// <summary>
/// The values a designer number may take, both ends included; a data file holding a value outside it
/// (or a non-finite one) is refused naming the field. On an array it bounds every element.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class DataRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}

namespace Gunfray.Server;

/// <summary>
/// A request body bound by the framework through <see cref="BindAsync"/>, read by <see cref="RequestBody"/>:
/// strictly, with the API's own JSON options, refusing with a message that names the field.
/// </summary>
public sealed class Body<T> where T : class
{
    Body(T value) => Value = value;

    public T Value { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The framework binds a parameter through a static BindAsync on its own type.")]
    public static async ValueTask<Body<T>> BindAsync(HttpContext context) => new(await RequestBody.ReadAsync<T>(context));
}

/// <summary>A request that takes no fields: an empty body or "{}".</summary>
public sealed class NoBody
{
    static readonly NoBody Instance = new();

    public static async ValueTask<NoBody> BindAsync(HttpContext context)
    {
        await RequestBody.ReadEmptyAsync(context);
        return Instance;
    }
}

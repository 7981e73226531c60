using System.Text.Json;

namespace Gunfray.Server;

/// <summary>A request body the API's endpoint filter checks before the handler runs (see <see cref="BackendServer"/>).</summary>
public interface ICheckedBody
{
    /// <summary>Throws a refusal that names the faulty field.</summary>
    void Check();
}

/// <summary>
/// A request body: bound by the framework through <see cref="BindAsync"/> as JSON, then checked and read
/// strictly with the API's own JSON options by the endpoint filter on the API's group.
/// </summary>
public sealed class Body<T> : ICheckedBody where T : class
{
    readonly JsonElement _json;
    T? _value;

    Body(JsonElement json) => _json = json;

    public T Value => _value ?? throw new InvalidOperationException("The body was not checked: the endpoint is outside the API's group.");

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The framework binds a parameter through a static BindAsync on its own type.")]
    public static async ValueTask<Body<T>> BindAsync(HttpContext context) => new((await RequestBody.ParseAsync(context, allowEmpty: false))!.Value);

    void ICheckedBody.Check() => _value = RequestBody.Bind<T>(_json);
}

/// <summary>The body of a request that takes no fields: empty, or "{}".</summary>
public sealed class NoBody : ICheckedBody
{
    readonly JsonElement? _json;

    NoBody(JsonElement? json) => _json = json;

    public static async ValueTask<NoBody> BindAsync(HttpContext context) => new(await RequestBody.ParseAsync(context, allowEmpty: true));

    void ICheckedBody.Check() => RequestBody.CheckEmpty(_json);
}

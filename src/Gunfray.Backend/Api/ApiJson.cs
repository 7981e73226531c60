using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gunfray.Backend.Api;

/// <summary>The wire form: camelCase; an unknown field, one given twice, a missing one or a null where a value belongs is refused.</summary>
public static class ApiJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        NumberHandling = JsonNumberHandling.Strict,
        AllowDuplicateProperties = false,
    };
}

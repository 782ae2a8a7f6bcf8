using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VoxelVolley.Server;

/// <summary>
/// The answers of the API in the game server's own shapes: JSON bodies, and errors as the gateway writes them
/// ({"code": gRPC status, "error" and "message": the text}) so the game's client reads status, code and text.
/// </summary>
public static class ApiResults
{
    /// <summary>Largest request body the API reads; a cloud save is a few tens of kilobytes.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    public static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json", Encoding.UTF8);

    public static IResult Empty() => Results.Text("{}", "application/json", Encoding.UTF8);

    public static IResult Error(int status, int grpcCode, string message) =>
        Results.Text(new JsonObject { ["code"] = grpcCode, ["error"] = message, ["message"] = message }.ToJsonString(), "application/json", Encoding.UTF8, status);

    public static IResult BadRequest(string message) => Error(400, GrpcCodes.InvalidArgument, message);

    public static IResult Unauthorized(string message) => Error(401, GrpcCodes.Unauthenticated, message);

    public static IResult NotFound(string message) => Error(404, GrpcCodes.NotFound, message);

    public static IResult Conflict(string message) => Error(409, GrpcCodes.Aborted, message);

    public static IResult Forbidden(string message) => Error(403, GrpcCodes.PermissionDenied, message);

    /// <summary>The request body as a JSON object; null (with <paramref name="error"/> set) when it is missing, too large or not one.</summary>
    public static async Task<(JsonElement? Body, IResult? Error)> ReadObjectAsync(HttpRequest request, bool allowEmpty = false)
    {
        var (text, error) = await ReadTextAsync(request).ConfigureAwait(false);
        if (error is not null) return (null, error);
        if (string.IsNullOrWhiteSpace(text))
        {
            if (allowEmpty) return (JsonDocument.Parse("{}").RootElement.Clone(), null);
            return (null, BadRequest("The request has no body."));
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (null, BadRequest("The request body is not a JSON object."));
            return (document.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            return (null, BadRequest("The request body is not JSON."));
        }
    }

    /// <summary>The request body as text, read up to <see cref="MaxBodyBytes"/>.</summary>
    public static async Task<(string? Text, IResult? Error)> ReadTextAsync(HttpRequest request)
    {
        if (request.ContentLength > MaxBodyBytes) return (null, Error(413, GrpcCodes.InvalidArgument, "The request body is too large."));
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) return (null, Error(413, GrpcCodes.InvalidArgument, "The request body is too large."));
            buffer.Write(chunk, 0, read);
        }

        try
        {
            return (new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, BadRequest("The request body is not UTF-8."));
        }
    }

    /// <summary>A text member of <paramref name="body"/>; null when absent or null; <paramref name="wrongType"/> when it is not text.</summary>
    public static string? Text(JsonElement body, string name, out bool wrongType)
    {
        wrongType = false;
        if (!body.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            wrongType = true;
            return null;
        }

        return value.GetString();
    }

    /// <summary>A string-to-string map member of <paramref name="body"/>; empty when absent; null when it is not one.</summary>
    public static Dictionary<string, string>? Map(JsonElement body, string name)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!body.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return map;
        if (value.ValueKind != JsonValueKind.Object) return null;
        foreach (var entry in value.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String) return null;
            map[entry.Name] = entry.Value.GetString()!;
        }

        return map;
    }

    public static JsonObject ToJson(IReadOnlyDictionary<string, string> map)
    {
        var json = new JsonObject();
        foreach (var (name, value) in map) json[name] = value;
        return json;
    }

    public static string Time(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture);
}

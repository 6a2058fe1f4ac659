using System.Text.Json;
using BusBay.Engine.Core;

namespace BusBay.Game;

/// <summary>
/// Configuration that ships beside the game (appsettings.json), not saved progress: the store's web host, the
/// application and developer identifiers, the privacy-policy page and the address of the "more games" card.
/// Missing or damaged values fall back to the defaults below.
/// </summary>
public sealed record GameSettings
{
    public string ApplicationId { get; init; } = "com.busbay.game";
    public string StoreHost { get; init; } = "https://apps.busbay.example";
    public string DeveloperId { get; init; } = "Bus+Bay+Games";
    public string PrivacyPolicyUrl { get; init; } = "https://busbay.example/privacy";
    public string AdUrl { get; init; } = "https://busbay.example/more-games";

    public static GameSettings Defaults { get; } = new();

    public const string FileName = "appsettings.json";

    /// <summary>Reads the file; a missing file gives the defaults quietly, a damaged one gives them with a log line.</summary>
    public static GameSettings Load(string path, Log log)
    {
        if (!File.Exists(path)) return Defaults;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Configuration {path} is not a JSON object; using the built-in defaults.");
                return Defaults;
            }
            var d = Defaults;
            return new GameSettings
            {
                ApplicationId = Text(doc.RootElement, nameof(ApplicationId), d.ApplicationId, log, path),
                StoreHost = Text(doc.RootElement, nameof(StoreHost), d.StoreHost, log, path),
                DeveloperId = Text(doc.RootElement, nameof(DeveloperId), d.DeveloperId, log, path),
                PrivacyPolicyUrl = Text(doc.RootElement, nameof(PrivacyPolicyUrl), d.PrivacyPolicyUrl, log, path),
                AdUrl = Text(doc.RootElement, nameof(AdUrl), d.AdUrl, log, path),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"Configuration {path} cannot be read ({e.Message}); using the built-in defaults.");
            return Defaults;
        }
    }

    private static string Text(JsonElement root, string name, string fallback, Log log, string path)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
        log.Error($"Configuration {path}: \"{name}\" is not a text; using \"{fallback}\".");
        return fallback;
    }
}

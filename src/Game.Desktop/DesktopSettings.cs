using System.Text;
using System.Text.Json;
using Game.Core;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// settings.json in the data folder: a flat object of texts (keys, defaults and what each value must look
/// like: <see cref="ClientSettings"/>). Made with the defaults when missing; a user's file is never rewritten,
/// and a damaged one is left in place while the defaults are used.
/// </summary>
internal static class DesktopSettings
{
    public const string FileName = "settings.json";

    public static Dictionary<string, string> Load(string dataDir, ILog log)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in ClientSettings.NewFileValues) values[k] = v;
        var path = Path.Combine(dataDir, FileName);

        if (!File.Exists(path))
        {
            TryCreate(path, log);
            return values;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn($"settings file {path} is damaged (it should hold one JSON object); using the defaults and leaving the file as it is");
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else log.Warn($"settings file {path}: \"{p.Name}\" should be a text in quotes; using its default");
            }
        }
        catch (JsonException e)
        {
            log.Warn($"settings file {path} is damaged ({e.Message}); using the defaults and leaving the file as it is");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"settings file {path} could not be read ({e.Message}); using the defaults");
        }
        return values;
    }

    private static void TryCreate(string path, ILog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var json = new StringBuilder("{\n");
            for (int i = 0; i < ClientSettings.NewFileValues.Count; i++)
            {
                var (k, v) = ClientSettings.NewFileValues[i];
                json.Append("  ").Append(JsonSerializer.Serialize(k, SettingsJson.Default.String))
                    .Append(": ").Append(JsonSerializer.Serialize(v, SettingsJson.Default.String))
                    .Append(i + 1 < ClientSettings.NewFileValues.Count ? ",\n" : "\n");
            }
            json.Append("}\n");
            // CreateNew: a file that appeared meanwhile is the user's and stays.
            var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            try
            {
                fs.Write(Encoding.UTF8.GetBytes(json.ToString()));
                fs.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A cut file (a full disk) would be read as damaged at every start; ours goes again.
                try { fs.Dispose(); } catch (IOException) { }
                File.Delete(path);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not write the default settings to {path} ({e.Message})");
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext
{
}

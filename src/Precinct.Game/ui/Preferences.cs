using System.Buffers;
using System.Text;
using System.Text.Json;
using Precinct.Engine.Storage;

namespace Precinct.Game.UI;

/// <summary>
/// How this computer shows and sounds the game: the interface scale, the two volumes, the mute
/// key's state and reduced motion. They belong to the machine, not to the station, so they live
/// under their own storage key, apart from the save (which travels to the cloud): a station
/// played on a laptop and on a large screen keeps each one's scale.
/// </summary>
public sealed class Preferences
{
    /// <summary>The storage key of the preferences.</summary>
    public const string StorageKey = "preferences";

    public const int MinUiScalePercent = 80;
    public const int MaxUiScalePercent = 150;

    /// <summary>The interface's size in percent of the designed size (80–150).</summary>
    public int uiScalePercent = 100;

    /// <summary>The music's volume in percent (0–100).</summary>
    public int musicVolumePercent = 100;

    /// <summary>The effects' volume in percent (0–100).</summary>
    public int effectsVolumePercent = 100;

    /// <summary>Everything silent for now (the mute key), the volumes kept for when it is turned off.</summary>
    public bool muted;

    /// <summary>No bounce or scale-in animations, no particle bursts; the camera cuts instead of gliding.</summary>
    public bool reduceMotion;

    /// <summary>A preference was changed (after it is stored).</summary>
    public event Action? Changed;

    /// <summary>The music volume that sounds now, 0 to 1.</summary>
    public float MusicVolume => muted ? 0f : musicVolumePercent / 100f;

    /// <summary>The effects volume that sounds now, 0 to 1.</summary>
    public float EffectsVolume => muted ? 0f : effectsVolumePercent / 100f;

    /// <summary>The interface scale as a factor.</summary>
    public float UiScale => uiScalePercent / 100f;

    /// <summary>Reads the stored preferences; anything missing, out of range or unreadable keeps its default.</summary>
    public static Preferences Load(IKeyValueStorage storage)
    {
        var p = new Preferences();
        string text = storage.GetString(StorageKey);
        if (text.Length == 0)
        {
            return p;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return p;
            }

            p.uiScalePercent = Int(root, "uiScalePercent", p.uiScalePercent, MinUiScalePercent, MaxUiScalePercent);
            p.musicVolumePercent = Int(root, "musicVolumePercent", p.musicVolumePercent, 0, 100);
            p.effectsVolumePercent = Int(root, "effectsVolumePercent", p.effectsVolumePercent, 0, 100);
            p.muted = Bool(root, "muted", p.muted);
            p.reduceMotion = Bool(root, "reduceMotion", p.reduceMotion);
        }
        catch (JsonException)
        {
            // Unreadable preferences are no loss worth a word: the defaults stand, and the next change writes them anew.
        }

        return p;
    }

    /// <summary>Stores the preferences and tells whoever follows them.</summary>
    public void Save(IKeyValueStorage storage)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("uiScalePercent", uiScalePercent);
            w.WriteNumber("musicVolumePercent", musicVolumePercent);
            w.WriteNumber("effectsVolumePercent", effectsVolumePercent);
            w.WriteBoolean("muted", muted);
            w.WriteBoolean("reduceMotion", reduceMotion);
            w.WriteEndObject();
        }

        storage.SetString(StorageKey, Encoding.UTF8.GetString(buffer.WrittenSpan));
        storage.Flush();
        Changed?.Invoke();
    }

    /// <summary>Keeps a scale inside its range, on whole steps of 10 %.</summary>
    public static int ClampUiScale(int percent) => Math.Clamp((int)MathF.Round(percent / 10f, MidpointRounding.AwayFromZero) * 10, MinUiScalePercent, MaxUiScalePercent);

    private static int Int(JsonElement root, string name, int fallback, int min, int max) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max ? i : fallback;

    private static bool Bool(JsonElement root, string name, bool fallback) =>
        root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;
}

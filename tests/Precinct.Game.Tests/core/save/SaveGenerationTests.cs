using System.Text.Json.Nodes;
using Precinct.Engine.Storage;
using Precinct.Game.Core;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

/// <summary>
/// When the save and the copy written before it are both unusable, the kept generations are
/// tried newest first, and the player is told which one was loaded; only when none is sound does
/// a new station start.
/// </summary>
public class SaveGenerationTests
{
    public const string Damaged = "{\"progressController\":{\"level\":";

    /// <summary>A station's save at the given level and coins, as the game writes one.</summary>
    public static string SaveAt(int level, int coins)
    {
        var game = new TestGame();
        game.Game.Save();
        var node = JsonNode.Parse(game.Headless.Storage.GetString(GameController.SaveKey))!;
        node["progressController"]!["level"] = level;
        foreach (var c in node["walletController"]!["currencies"]!.AsArray())
        {
            if ((int)c!["id"]! == 0)
            {
                c["balance"] = coins;
            }
        }

        return node.ToJsonString();
    }

    public static long Unix(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>A memory storage whose save key was written at these (UTC) times, each earlier value kept as a generation.</summary>
    public static MemoryKeyValueStorage Written(params (DateTime utc, string text)[] writes) => Written(GenerationPolicy.Default, writes);

    public static MemoryKeyValueStorage Written(GenerationPolicy policy, params (DateTime utc, string text)[] writes)
    {
        long now = 0;
        var storage = new MemoryKeyValueStorage(() => now, policy);
        foreach (var (utc, text) in writes)
        {
            now = Unix(utc);
            storage.SetString(GameController.SaveKey, text);
        }

        return storage;
    }

    /// <summary>As the desktop answers after trouble at start: the copy before the save is damaged too, and damaged files may have been moved aside.</summary>
    private sealed class DamagedPreviousStorage : IKeyValueStorage
    {
        public readonly MemoryKeyValueStorage inner;
        public string[] keptAside = Array.Empty<string>();

        public DamagedPreviousStorage(MemoryKeyValueStorage inner)
        {
            this.inner = inner;
        }

        public string? GetPreviousString(string key) => key == GameController.SaveKey ? Damaged : null;

        public IReadOnlyList<string> KeptAside(string key) => key == GameController.SaveKey ? keptAside : Array.Empty<string>();

        public IReadOnlyList<StoredGeneration> Generations(string key) => inner.Generations(key);

        public string? ReadGeneration(StoredGeneration generation) => inner.ReadGeneration(generation);

        public bool KeepGeneration(string key) => inner.KeepGeneration(key);

        public bool HasKey(string key) => inner.HasKey(key);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Flush() => inner.Flush();
    }

    // The player's clock runs two hours ahead of UTC; the game starts at 11:30 local on 4 May 2026.
    [Theory]
    [InlineData("", false, 7, "the save from 10:00 today")]
    [InlineData("7", false, 6, "the save from 22:00 yesterday")]
    [InlineData("76", false, 5, "the save from 2 May 2026 at 17:00")]
    [InlineData("765", false, 1, "no sound copy of it was left, so a new station starts")]
    [InlineData("7", true, 6, "the save from 22:00 yesterday")]
    [InlineData("765", true, 1, "no sound copy of it was left, so a new station starts")]
    public void The_newest_sound_generation_is_loaded_when_the_save_and_its_previous_copy_fail(string damagedLevels, bool movedAside, int level, string told)
    {
        var memory = Written(
            (new DateTime(2026, 5, 2, 15, 0, 0), SaveAt(5, 500)),
            (new DateTime(2026, 5, 3, 20, 0, 0), SaveAt(6, 600)),
            (new DateTime(2026, 5, 4, 8, 0, 0), SaveAt(7, 700)),
            (new DateTime(2026, 5, 4, 9, 0, 0), Damaged));
        foreach (var generation in memory.Generations(GameController.SaveKey))
        {
            int generationLevel = (int)JsonNode.Parse(memory.ReadGeneration(generation)!)!["progressController"]!["level"]!;
            if (damagedLevels.Contains((char)('0' + generationLevel), StringComparison.Ordinal))
            {
                memory.DamageGeneration(generation, Damaged);
            }
        }

        var storage = new DamagedPreviousStorage(memory);
        if (movedAside)
        {
            // The desktop found the file damaged and moved it aside itself: the save is simply absent.
            memory.DeleteKey(GameController.SaveKey);
            storage.keptAside = new[] { "/data/k-savegame.kv.damaged-1" };
        }

        var game = new TestGame(storage: storage);
        game.Host.RunFor(0.3f);

        Assert.Equal(level, game.Game.progressController.level);
        Assert.Equal(level == 1 ? 3000 : level * 100, game.Game.walletController.GetBalance(0));
        Assert.Equal("SAVE DAMAGED", game.Host.TextOf("HeaderText"));
        string text = game.Host.TextOf("DescriptionText");
        Assert.Contains(told, text, StringComparison.Ordinal);
        Assert.Contains(movedAside ? "/data/k-savegame.kv.damaged-1" : game.Game.DamagedSaveKey!, text, StringComparison.Ordinal);
        Assert.Contains("Saves screen", text, StringComparison.Ordinal);
        Assert.Equal(level != 1, game.Game.saveGame.LoadedGeneration is not null);

        // Nothing that failed is thrown away: every generation is still there to look at.
        var kept = memory.Generations(GameController.SaveKey).Select(g => g.SavedAtUnix).ToList();
        Assert.Subset(kept.ToHashSet(), new HashSet<long> { Unix(new DateTime(2026, 5, 2, 15, 0, 0)), Unix(new DateTime(2026, 5, 3, 20, 0, 0)), Unix(new DateTime(2026, 5, 4, 8, 0, 0)) });
    }

    [Fact]
    public void A_readable_save_loads_itself_even_with_generations_kept()
    {
        var storage = Written((new DateTime(2026, 5, 4, 7, 0, 0), SaveAt(5, 500)), (new DateTime(2026, 5, 4, 9, 0, 0), SaveAt(8, 800)));

        var game = new TestGame(storage: storage);
        game.Host.RunFor(0.3f);

        Assert.Equal(8, game.Game.progressController.level);
        Assert.Null(game.Game.saveGame.LoadedGeneration);
        Assert.Null(game.Game.navigationController.Top);
    }

    [Fact]
    public void Memory_storage_keeps_generations_at_the_policy_spacing_and_on_request()
    {
        long now = 1_000_000;
        var storage = new MemoryKeyValueStorage(() => now);
        storage.SetString("k", "a");
        now += 60;
        storage.SetString("k", "b");
        now += 30;
        storage.SetString("k", "c");
        Assert.Equal(new[] { "a" }, Texts(storage));

        // "c" was written only 90 s after the kept "a", so it gives way without becoming a generation; "d" does not.
        now += 600;
        storage.SetString("k", "d");
        Assert.Equal(new[] { "a" }, Texts(storage));
        now += 600;
        storage.SetString("k", "e");
        Assert.Equal(new[] { "d", "a" }, Texts(storage));

        // Kept on request whatever the spacing, and only once.
        Assert.True(storage.KeepGeneration("k"));
        Assert.True(storage.KeepGeneration("k"));
        Assert.Equal(new[] { "e", "d", "a" }, Texts(storage));
        Assert.False(storage.KeepGeneration("absent"));
    }

    private static string[] Texts(MemoryKeyValueStorage storage) =>
        storage.Generations("k").Select(g => storage.ReadGeneration(g)!).ToArray();
}

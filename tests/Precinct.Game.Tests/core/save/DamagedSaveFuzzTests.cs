/*
 * Damages a real save in thousands of ways and requires each result to load into a game that still
 * steps, keeps its invariants and saves valid JSON. The starting text comes from PlayedSave or
 * LateGameSave, and Mutate breaks a fresh copy of it each round, often through ReplaceValue. One
 * TestGame serves all rounds, so state that Load leaves alone would carry over unless the loop
 * clears it.
 */
using System.Text;
using System.Text.Json;
using Precinct.Game.Core;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Core.Save;

public class DamagedSaveFuzzTests
{
    /// <summary>
    /// Raw JSON fragments: the limits of int and long and values beyond them, wrong kinds, lists of
    /// other lengths, and a lone surrogate. NaN isn't valid JSON, so it also spoils the parse.
    /// </summary>
    private static readonly string[] Replacements =
    {
        "-1", "0", "1", "2147483647", "-2147483648", "9223372036854775807", "-9223372036854775808", "1e30", "3.5", "-7",
        "null", "true", "\"x\"", "[]", "{}", "[-1,-1,-1,-1,-1]", "[5,5,5]", "[0]", "\"\\uDC00\"", "NaN", "-0.0",
    };

    [Theory]
    [InlineData("a first session", 10_000)]
    [InlineData("a busy late game", 3_000)]
    public void Damaged_saves_each_load_into_a_playable_game(string station, int count)
    {
        var game = new TestGame();
        string played = station == "a busy late game" ? LateGameSave(game) : PlayedSave(game);
        // The fixed seed gives the same mutations on each run, so the index in a failure message
        // identifies the text. Adding or removing a call to random shifts all later rounds.
        var random = new Random(20261223);
        var g = game.Game;
        // Counts the rounds in which the load set a save aside. For 10,000 rounds the count must
        // lie between 500 and 9,500, which catches a mutator that has become too harsh or too
        // mild.
        int damaged = 0;
        for (int i = 0; i < count; i++)
        {
            string text = Mutate(played, random);
            game.Headless.Storage.SetString(GameController.SaveKey, text);

            // The game loads once, into fresh controllers; a save without missions leaves the
            // list as it is, so the previous round's missions are cleared as a fresh start has them.
            g.missionController.activeMissions.Clear();
            g.Load();
            damaged += g.DamagedSaveKey is null ? 0 : 1;
            game.Host.Step();
            Invariants.Check(g, "mutation " + i);
            g.Save();
            // Parse throws on malformed text, so this line alone checks that the new save is
            // readable.
            using var reread = JsonDocument.Parse(game.Headless.Storage.GetString(GameController.SaveKey));
        }

        // Both kinds happen: texts that no longer parse, and texts that parse into odd values.
        Assert.InRange(damaged, count / 20, count - (count / 20));
    }

    /// <summary>Three floors of rooms, officers at work and out on the map, missions in every state.</summary>
    private static string LateGameSave(TestGame game)
    {
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step();
        game.Game.Save();
        return game.Headless.Storage.GetString(GameController.SaveKey);
    }

    private static string PlayedSave(TestGame game)
    {
        var g = game.Game;
        g.walletController.Add(0, 100_000);
        var reception = g.roomsController.GetRoom(Room.ReceptionId)!;
        // Build mode highlights the slots that can take the room, and tapping one places it, so
        // the order of these two calls matters.
        g.SwitchToBuildMode(reception);
        g.OnRoomTapped(g.roomsController.emptySlots.First(s => s.highlighted));
        game.Wait(TimeSpan.FromSeconds(6));
        var a = g.staffController.Hire(false)!;
        var b = g.staffController.Hire(false)!;
        g.staffController.Assign(reception, 0, a);
        g.staffController.Assign(reception, 1, b);
        g.Save();
        return game.Headless.Storage.GetString(GameController.SaveKey);
    }

    private static string Mutate(string json, Random random)
    {
        switch (random.Next(5))
        {
            case 0:
                // Keeps between nothing and all but the last character, like a write that was cut
                // short.
                return json[..random.Next(json.Length)];
            case 1:
                return ReplaceValue(json, random);
            case 2:
                var sb = new StringBuilder(json);
                // The upper bound is exclusive, so one to three characters go.
                for (int k = random.Next(1, 4); k > 0; k--)
                {
                    sb.Remove(random.Next(sb.Length), 1);
                }

                return sb.ToString();
            case 3:
                string once = ReplaceValue(json, random);
                return ReplaceValue(ReplaceValue(once, random), random);
            default:
                var chars = json.ToCharArray();
                // Both positions may be equal or hold the same character, in which case the text
                // stays intact for that round.
                int p = random.Next(chars.Length), q = random.Next(chars.Length);
                (chars[p], chars[q]) = (chars[q], chars[p]);
                return new string(chars);
        }
    }

    /// <summary>Swaps one value (after a colon, or inside a list) for something of another size or kind.</summary>
    private static string ReplaceValue(string json, Random random)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int at = random.Next(json.Length);
            // The search ignores context, so a separator inside a string or before a property name
            // counts too: in {"a":1,"b":2} the comma leads to "b", and replacing it gives
            // {"a":1,-1:2}, which no longer parses.
            int start = json.IndexOfAny(new[] { ':', '[', ',' }, at);
            if (start < 0)
            {
                continue;
            }

            start++;
            int end = start;
            if (end < json.Length && (json[end] == '{' || json[end] == '['))
            {
                // Objects and lists aren't replaced whole; another position is tried.
                continue;
            }

            if (end < json.Length && json[end] == '"')
            {
                // Without a closing quote IndexOf gives -1, so end becomes 0 and the attempt is
                // dropped.
                end = json.IndexOf('"', end + 1) + 1;
                if (end <= 0)
                {
                    continue;
                }
            }
            else
            {
                // A bare value runs to the next comma or closing bracket. In an empty list it has
                // no length, so [] can become [-1].
                while (end < json.Length && json[end] != ',' && json[end] != '}' && json[end] != ']')
                {
                    end++;
                }
            }

            return json[..start] + Replacements[random.Next(Replacements.Length)] + json[end..];
        }

        // After twenty failed attempts the text is returned unchanged.
        return json;
    }
}

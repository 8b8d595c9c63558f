/*
 * Puts a null into each JSON table of the repository and expects the loader to report it without
 * throwing. Tables supplies one file name per test case, Walk lists the paths of the lists to
 * damage, and Find turns such a path back into the array in a freshly parsed tree. Only the first
 * entry of a list is replaced, and each list is tried in a load of its own.
 */
using System.Text.Json.Nodes;
using Precinct.Game.Content;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Content;

/// <summary>A damaged table is reported, never a crash: every list's entries replaced by null, one list at a time.</summary>
public class DamagedContentTests
{
    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        // The names come from the folder itself, so a new table is covered without a change here.
        // It must contain at least one non-empty list of objects, or the NotEmpty check fails.
        foreach (var file in Directory.EnumerateFiles(RepositoryContent.Folder, "*.json"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_null_in_any_list_of_a_table_is_a_content_problem(string file)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryContent.Folder, file));
        var lists = new List<string>();
        Walk(JsonNode.Parse(text)!, "$", lists);
        Assert.NotEmpty(lists);
        foreach (string path in lists)
        {
            // Parsed again for each path, so the null from the previous round is gone and only one
            // list is damaged at a time.
            var root = JsonNode.Parse(text)!;
            var list = Find(root, path);
            list[0] = null;
            var report = new ContentReport();

            // Record.Exception catches whatever the loader throws, so the failure message can say
            // which file and list caused it.
            var ex = Record.Exception(() => ContentLoader.Load(MemoryContentSource.FromRepository().With(file, root.ToJsonString()), report));

            Assert.True(ex is null, file + " " + path + ": " + ex);
            Assert.True(report.HasProblems, file + " " + path + " with a null entry passed the check");
        }
    }

    /// <summary>Every non-empty list of objects, by path; the first of each shape is enough.</summary>
    private static void Walk(JsonNode node, string path, List<string> lists)
    {
        if (node is JsonObject o)
        {
            foreach (var (key, child) in o)
            {
                if (child is not null)
                {
                    Walk(child, path + "." + key, lists);
                }
            }
        }
        else if (node is JsonArray a && a.Count > 0 && a[0] is JsonObject first)
        {
            // The list is added before its first entry is searched, so a levels list whose entries
            // hold rewards gives "$.levels" and then "$.levels[0].rewards". Empty lists and lists
            // of plain values are passed over.
            lists.Add(path);
            Walk(first, path + "[0]", lists);
        }
    }

    /// <summary>
    /// Follows a path made by Walk. For "$.levels[0].rewards" it drops "$.", splits at the dots,
    /// takes key "levels" and its entry 0, then key "rewards". This works only while no key
    /// contains a dot and 0 is the only index Walk writes.
    /// </summary>
    private static JsonArray Find(JsonNode root, string path)
    {
        JsonNode node = root;
        foreach (string part in path[2..].Split('.'))
        {
            string key = part.EndsWith("[0]", StringComparison.Ordinal) ? part[..^3] : part;
            node = node[key]!;
            if (part.EndsWith("[0]", StringComparison.Ordinal))
            {
                node = node[0]!;
            }
        }

        return node.AsArray();
    }
}

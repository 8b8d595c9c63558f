using System.Runtime.InteropServices;

namespace Precinct.Game.Core.Save;

/// <summary>
/// Refills save records in place. The game saves after every change; the save writes into the
/// records of the save before it (each controller's <c>GetSaveData</c> takes its old record), so
/// a save of a station whose lists keep their lengths allocates nothing. Without an old record a
/// new one is made, which is what every caller but the save itself gets.
/// </summary>
internal static class SaveRecords
{
    /// <summary>
    /// The list (made when there is none) holding exactly <paramref name="count"/> records: those
    /// already in it stay, in their places, for the caller to overwrite; missing ones are made.
    /// </summary>
    public static List<T> Sized<T>(List<T>? list, int count)
        where T : class, new()
    {
        list ??= new List<T>(count);
        if (list.Count > count)
        {
            list.RemoveRange(count, list.Count - count);
        }

        while (list.Count < count)
        {
            list.Add(new T());
        }

        return list;
    }

    /// <summary>The list (made when there is none) holding the same numbers as <paramref name="values"/>.</summary>
    public static List<int> Copy(List<int>? list, ReadOnlySpan<int> values)
    {
        list ??= new List<int>(values.Length);
        CollectionsMarshal.SetCount(list, values.Length);
        values.CopyTo(CollectionsMarshal.AsSpan(list));
        return list;
    }

    /// <summary>The list (made when there is none) holding the same strings as <paramref name="values"/>.</summary>
    public static List<string> Copy(List<string>? list, List<string> values)
    {
        list ??= new List<string>(values.Count);
        list.Clear();
        for (int i = 0; i < values.Count; i++)
        {
            list.Add(values[i]);
        }

        return list;
    }
}

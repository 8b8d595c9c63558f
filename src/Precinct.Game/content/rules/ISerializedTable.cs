namespace Precinct.Game.Content.Rules;

/// <summary>A content file the serializer reads whole: a root object whose lists hold the entries.</summary>
internal interface ISerializedTable
{
    /// <summary>How problems name entry <paramref name="index"/> of the list <paramref name="list"/>, the way the table's rules name it.</summary>
    string Entry(string list, int index);
}

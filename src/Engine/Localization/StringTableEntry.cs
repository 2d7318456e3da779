namespace Showroom.Engine.Localization;

/// <summary>One text of a string table: its key and the text in the table's language.</summary>
public sealed record StringTableEntry(string Key, string LocalizedValue);

namespace Corvane.ContentFormats;

/// <summary>
/// One line of a file listing as read: its number (from 1), its text, the path before the first "|" and the
/// checksum after it (up to a second "|", trimmed), or null when the line has no "|".
/// </summary>
public readonly record struct ListingLine(int Number, string Text, string Path, string? Sum);

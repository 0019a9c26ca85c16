namespace Orvane.Backend.Content;

/// <summary>A content file is missing, unreadable or inconsistent.</summary>
public sealed class ContentError(string message) : Exception(message);

namespace MergeBattery;

/// <summary>A problem the user can fix (an option, a file, the display): printed as one line, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

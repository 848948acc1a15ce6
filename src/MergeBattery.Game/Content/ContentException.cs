namespace MergeBattery.Content;

/// <summary>An authored data file breaks a rule; the message names the file, the field and the rule.</summary>
public sealed class ContentException : Exception
{
    internal string File { get; }
    internal string Field { get; }
    internal string Rule { get; }

    public ContentException(string file, string field, string rule, Exception? inner = null)
        : base($"{file}: {field}: {rule}", inner)
    {
        File = file;
        Field = field;
        Rule = rule;
    }
}

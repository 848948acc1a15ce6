using System.Text.Json.Nodes;
using MergeBattery.Content;

namespace MergeBattery.Game.Tests;

/// <summary>The shipped data copied to a temp folder with one file edited: a small fixture for broken content.</summary>
public static class ContentCopy
{
    public static string With(string file, Action<JsonNode> edit, string prefix = "mb-content-")
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.GetFiles(ContentLibrary.DefaultDirectory, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(ContentLibrary.DefaultDirectory, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var path = Path.Combine(dir, file);
        // Authored files may carry comments; the edited copy drops them.
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
        return dir;
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Rondavo.Content;

namespace Rondavo.Tests.Support;

/// <summary>Readers of the shipped content with one list of one file edited first.</summary>
public static class ContentEdit
{
    public static Func<string, string> List(string file, string list, Action<JsonArray> edit) => name =>
    {
        string text = GameContent.ReadResource(name);
        if (name != file)
        {
            return text;
        }
        var doc = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        edit(doc[list]!.AsArray());
        return doc.ToJsonString();
    };
}

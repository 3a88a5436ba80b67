using System.Text.Json;
using System.Text.Json.Nodes;
using GameEngine;

namespace Orv;

/// <summary>Checks and edits over the JSON token model.</summary>
public static class JsonExtensions
{
    /// <summary>An object or array text that parses; a parse error goes to the log and gives false.</summary>
    public static bool IsValidJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return false;
        string text = json.Trim();
        bool shaped = (text.StartsWith('{') && text.EndsWith('}')) || (text.StartsWith('[') && text.EndsWith(']'));
        if (!shaped)
            return false;
        try
        {
            return JsonNode.Parse(text) is not null;
        }
        catch (JsonException e)
        {
            Log.Info(e.Message);
            return false;
        }
    }

    /// <summary>Replaces the property that holds <paramref name="token"/> by one named <paramref name="newName"/>, in its place.</summary>
    public static void Rename(this JsonNode token, string newName)
    {
        if (token.Parent is not JsonObject parent)
            throw new InvalidOperationException("The parent is missing.");
        string oldName = token.GetPropertyName();
        var entries = parent.ToList();
        parent.Clear();
        foreach ((string name, JsonNode? value) in entries)
            parent[name == oldName ? newName : name] = value;
    }
}

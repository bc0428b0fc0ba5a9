using System.Text.Json;

namespace Flimble.Platform;

/// <summary>
/// Writes the scene as a JSON array with one entry per node: its path, name, flags, layer,
/// positions, scale, component classes and, where it has one, its colour and text.
/// </summary>
public static class SceneDump
{
    public static void Write(Scene scene, Stream output)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartArray();
        foreach (var node in scene.AllNodes())
        {
            w.WriteStartObject();
            w.WriteString("path", node.Path);
            w.WriteString("name", node.Name);
            w.WriteBoolean("active", node.ActiveSelf);
            w.WriteBoolean("activeInHierarchy", node.ActiveInHierarchy);
            w.WriteNumber("layer", node.Layer);
            WriteVector(w, "position", node.Position);
            WriteVector(w, "localPosition", node.LocalPosition);
            WriteVector(w, "localScale", node.LocalScale);
            w.WriteStartArray("components");
            foreach (var c in node.Components) w.WriteStringValue(c.GetType().Name);
            w.WriteEndArray();
            if (ColorOf(node) is { } color)
            {
                w.WriteStartArray("color");
                WriteNumber(w, color.R);
                WriteNumber(w, color.G);
                WriteNumber(w, color.B);
                WriteNumber(w, color.A);
                w.WriteEndArray();
            }
            if (node.Get<Label>() is { } label) w.WriteString("text", label.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    public static void WriteFile(Scene scene, string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = StoreFiles.OpenToWrite(path, FileOpening.CreateOrTruncate, throughLinks: true);
        Write(scene, file);
    }

    private static Color? ColorOf(Node node) =>
        node.Get<MeshRenderer>()?.Material.Color
        ?? node.Get<SpriteRenderer>()?.Color
        ?? node.Get<Label>()?.Color
        ?? node.Get<Panel>()?.Color;

    private static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        WriteNumber(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinity; a broken value is written as null so the dump still shows everything else.</summary>
    private static void WriteNumber(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteNullValue();
    }
}

/*
 * Turns a JSON scene or template file into an object tree in three steps. BuildNode first recurses
 * through the nodes, creating or cloning each object and then applying its settings, components,
 * overrides and children. Actions deferred on the ValueReader that the nodes share run next, once
 * the objects they look up by path exist, and EventWiring checks the wired interface calls last.
 * An unknown layer name, component type or override target throws a DataException giving the place
 * in the file.
 */
using System.Numerics;
using System.Text.Json;

namespace OreGuard.Engine;

/// <summary>
/// Builds object trees from data files. An object node:
/// <code>{ "name", "tag", "layer" (name or number), "active", "position", "rotation" (Euler degrees), "scale",
///   "components": [ { "type": "TypeName", "field": value, ... } ], "children": [ nodes ],
///   "template": "Name" (copy a template instead; "set": { "TypeName": { fields } } overrides its components) }</code>
/// A scene file is <c>{ "name": ..., "objects": [ nodes ] }</c>; a template file is one node.
/// </summary>
internal static class SceneFileLoader
{
    static readonly JsonDocumentOptions docOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    internal static JsonDocument Parse(string file)
    {
        // Only malformed JSON becomes a DataException; a missing or unreadable file surfaces as
        // whatever File.ReadAllText throws.
        try { return JsonDocument.Parse(File.ReadAllText(file), docOptions); }
        catch (JsonException e) { throw new DataException($"{file}: not valid JSON: {e.Message}", e); }
    }

    /// <summary>Fills <paramref name="scene"/> (which is being built) from a scene file.</summary>
    internal static void Build(Scene scene, string file)
    {
        // The document stays open until the deferred actions have run, because a JsonElement
        // cannot be read once its document is disposed.
        using var doc = Parse(file);
        var reader = new ValueReader(Path.GetFileName(file));
        var roots = new List<GameObject>();
        if (doc.RootElement.TryGetProperty("objects", out var objs))
            foreach (var node in objs.EnumerateArray())
                roots.Add(BuildNode(node, null, scene, reader, Path.GetFileName(file) + ": objects"));
        ResolveDeferred(reader, roots);
        EventWiring.ResolveAll(roots, Path.GetFileName(file));
    }

    /// <summary>Builds a template (an object outside every scene) from its file.</summary>
    internal static GameObject BuildTemplate(string name, string file, Action<GameObject> register)
    {
        using var doc = Parse(file);
        var reader = new ValueReader(Path.GetFileName(file));
        var root = BuildNode(doc.RootElement, null, null, reader, Path.GetFileName(file) + ": " + name, register);
        ResolveDeferred(reader, new List<GameObject> { root }, single: true);
        EventWiring.ResolveAll(new[] { root }, Path.GetFileName(file));
        return root;
    }

    static void ResolveDeferred(ValueReader reader, List<GameObject> roots, bool single = false)
    {
        // Scene paths begin with a root's name: "Base/Door/Lock" picks the root "Base" and
        // searches it for "Door/Lock". The first root of that name decides, so a miss below it
        // gives null without trying a namesake. Template paths begin below the root, so there
        // "Door/Lock" is enough.
        GameObject? Find(string path)
        {
            if (single)
            {
                if (path is "" or ".") return roots[0];
                return roots[0].transform.Find(path)?.gameObject;
            }
            var slash = path.IndexOf('/');
            var head = slash < 0 ? path : path[..slash];
            foreach (var r in roots)
                if (r.name == head) return slash < 0 ? r : r.transform.Find(path[(slash + 1)..])?.gameObject;
            return null;
        }
        foreach (var d in reader.deferred) d(Find);
        reader.deferred.Clear();
    }

    static GameObject BuildNode(JsonElement node, Transform? parent, Scene? scene, ValueReader reader, string where, Action<GameObject>? register = null)
    {
        GameObject go;
        if (node.TryGetProperty("template", out var tplName))
        {
            var tpl = Templates.Get(tplName.GetString()!);
            // CloneRaw runs no callbacks, so the values applied below are in place before the copy
            // is woken.
            go = Cloner.CloneRaw(tpl, parent, scene);
        }
        else
        {
            go = new GameObject(node.TryGetProperty("name", out var n0) ? n0.GetString()! : "GameObject", scene);
            if (parent is not null) Cloner.Adopt(go, parent);
        }
        // The callback receives the root before this node's settings, components and children are
        // applied, so it must not depend on them. Child nodes are built without it, so it runs
        // once per template file.
        register?.Invoke(go);

        var at = $"{where}/{go.name}";
        if (node.TryGetProperty("name", out var n)) go.name = n.GetString()!;
        if (node.TryGetProperty("tag", out var tag)) go.tag = tag.GetString()!;
        if (node.TryGetProperty("layer", out var layer))
        {
            go.layer = layer.ValueKind == JsonValueKind.Number ? layer.GetInt32() : LayerMask.NameToLayer(layer.GetString()!);
            if (go.layer < 0) throw new DataException($"{at}: unknown layer '{layer.GetString()}'.");
        }
        // Only an explicit false acts; otherwise a template copy keeps the active state it was
        // cloned with.
        if (node.TryGetProperty("active", out var act) && !act.GetBoolean()) go.SetActiveRaw(false);
        // The parent is already attached, so these values are local to it, and a key left out
        // keeps the template's value.
        if (node.TryGetProperty("position", out var pos)) go.transform.localPosition = (Vector3)reader.Read(pos, typeof(Vector3), at + ".position")!;
        if (node.TryGetProperty("rotation", out var rot)) go.transform.localRotation = (Quaternion)reader.Read(rot, typeof(Quaternion), at + ".rotation")!;
        if (node.TryGetProperty("scale", out var scl))
            go.transform.localScale = scl.ValueKind == JsonValueKind.Number ? new Vector3(scl.GetSingle()) : (Vector3)reader.Read(scl, typeof(Vector3), at + ".scale")!;

        if (node.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var typeName = c.TryGetProperty("type", out var tn) ? tn.GetString()! : throw new DataException($"{at}: component {i} has no type.");
                var type = ComponentRegistry.Find(typeName) ?? throw new DataException($"{at}: unknown component type '{typeName}'.");
                // This adds a component even when a template copy already has one of the type;
                // changing the existing one is the job of "set".
                var comp = go.AddComponentRaw((Component)Activator.CreateInstance(type)!);
                reader.Populate(comp, c, $"{at}.{typeName}", "type");
                i++;
            }
        }
        if (node.TryGetProperty("set", out var set))
        {
            foreach (var p in set.EnumerateObject())
            {
                // The last slash separates path from type: "Arm/Hand/Light" targets the Light on
                // the child "Arm/Hand", while a bare "Light" targets this object.
                var slash = p.Name.LastIndexOf('/');
                var target = slash < 0 ? go : go.transform.Find(p.Name[..slash])?.gameObject
                    ?? throw new DataException($"{at}: set: no child '{p.Name[..slash]}'.");
                var typeName = slash < 0 ? p.Name : p.Name[(slash + 1)..];
                var type = ComponentRegistry.Find(typeName) ?? throw new DataException($"{at}: set: unknown component type '{typeName}'.");
                var comp = target.GetComponent(type) ?? throw new DataException($"{at}: set: '{target.name}' has no {typeName}.");
                reader.Populate(comp, p.Value, $"{at}.set.{p.Name}");
            }
        }
        // Built after "set", so overrides reach the children cloned from the template but not
        // those listed here, which are appended after the cloned ones.
        if (node.TryGetProperty("children", out var children))
            foreach (var ch in children.EnumerateArray())
                BuildNode(ch, go.transform, scene, reader, at);
        return go;
    }
}

/*
 * Turns game objects into scene or prefab JSON text and can save a scene to disk. Each public
 * entry makes a Writer holding the roots being written, and its Object method recurses through the
 * children, calling ComponentText for components and Value for their fields. SceneData decides
 * which fields are written and which types count as lists or records. References are written as
 * asset names or as paths of object names, and a path exists only for objects under the given
 * roots. Numbers are formatted with the invariant culture, so the output does not change with the
 * machine's locale.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Furrow.Engine;

/// <summary>
/// Writes objects back in the scene-file format the reader takes. Fields equal to a fresh
/// component's defaults are left out so saved files stay short; prefab instances are
/// written out in full.
/// </summary>
public static class SceneWriter
{
    public static string Write(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Write(scene.GetRootGameObjects());
    }

    public static string Write(IReadOnlyList<GameObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var w = new Writer(roots);
        var sb = new StringBuilder();
        sb.Append("{\n  \"objects\": [");
        for (int i = 0; i < roots.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n");
            w.Object(sb, roots[i], 2);
        }
        // With no roots the bracket closes on the same line, giving "objects": [].
        sb.Append(roots.Count == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>One object as a prefab file: references inside it are written from its root.</summary>
    public static string WritePrefab(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The object is both the only root and the start of paths, so a reference to a scene
        // object outside the prefab is written as null.
        var w = new Writer([root]) { PrefabRoot = root };
        var sb = new StringBuilder();
        w.Object(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Saves atomically: the old file stays whole until the new one is complete.</summary>
    public static void Save(Scene scene, string path)
    {
        // The text is made before any file is opened, so an error while writing objects leaves the
        // disk untouched.
        string text = Write(scene);
        // The temporary file sits beside the target, which keeps the move within one folder.
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes);
            // Forces the bytes to disk before the rename; otherwise a crash could leave the new
            // name on incomplete data. The stream must also be closed before the move.
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private sealed class Writer(IReadOnlyList<GameObject> roots)
    {
        private static string Indent(int n) => new(' ', n * 2);

        /// <summary>Set when writing a prefab: paths then start below this object.</summary>
        public GameObject? PrefabRoot { get; init; }

        /// <summary>
        /// The caller writes the comma and line break after the closing brace, because only it
        /// knows whether another object follows.
        /// </summary>
        public void Object(StringBuilder sb, GameObject go, int depth)
        {
            string ind = Indent(depth);
            // The name is always written, so parts is never empty. Tag, active, layer and
            // transform appear only when they differ from the default.
            var parts = new List<string> { $"\"name\": {Str(go.Name)}" };
            if (go.Tag != GameObject.Untagged)
                parts.Add($"\"tag\": {Str(go.Tag)}");
            if (!go.ActiveSelf)
                parts.Add("\"active\": false");
            if (go.Layer != Layers.Default)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"\"layer\": {go.Layer}"));
            string? tr = TransformText(go.Transform);
            if (tr is not null)
                parts.Add($"\"transform\": {tr}");
            sb.Append(ind).Append("{\n");
            for (int i = 0; i < parts.Count; i++)
            {
                sb.Append(ind).Append("  ").Append(parts[i]);
                // A comma is needed if anything at all follows: another part, the components block
                // or the children block. The same reasoning ends the components block below.
                sb.Append(i < parts.Count - 1 || go.Components.Count > 1 || go.Transform.ChildCount > 0 ? ",\n" : "\n");
            }
            if (go.Components.Count > 1)
            {
                sb.Append(ind).Append("  \"components\": [\n");
                // Starts at 1: the first component is not listed here, and the transform has its
                // own key above.
                for (int i = 1; i < go.Components.Count; i++)
                {
                    sb.Append(ind).Append("    ").Append(ComponentText(go.Components[i], depth + 2));
                    sb.Append(i < go.Components.Count - 1 ? ",\n" : "\n");
                }
                sb.Append(ind).Append("  ]").Append(go.Transform.ChildCount > 0 ? ",\n" : "\n");
            }
            if (go.Transform.ChildCount > 0)
            {
                sb.Append(ind).Append("  \"children\": [\n");
                for (int i = 0; i < go.Transform.ChildCount; i++)
                {
                    // Two levels deeper, one for the array and one for the object: a root at depth
                    // 2 is indented 4 spaces, its children 8.
                    Object(sb, go.Transform.GetChild(i).GameObject, depth + 2);
                    sb.Append(i < go.Transform.ChildCount - 1 ? ",\n" : "\n");
                }
                sb.Append(ind).Append("  ]\n");
            }
            sb.Append(ind).Append('}');
        }

        /// <summary>
        /// Returns null when position, rotation and scale are all default, and the caller then
        /// leaves out the key.
        /// </summary>
        private static string? TransformText(Transform t)
        {
            var parts = new List<string>();
            if (t.LocalPosition != Vector3.Zero)
                parts.Add($"\"pos\": {Vec(t.LocalPosition, 4)}");
            Vector3 e = t.LocalEulerAngles;
            Vector3 er = new(Round(e.X), Round(e.Y), Round(e.Z));
            // Both tests are needed. Rounding drops tiny angles, and the angle test drops Euler
            // triples that look like a turn but are none, such as 180, 180, 180.
            if (er != Vector3.Zero && Rotations.Angle(t.LocalRotation, Quaternion.Identity) > 1e-4f)
                parts.Add($"\"rot\": {Vec(er, 4)}");
            if (t.LocalScale != Vector3.One)
                parts.Add($"\"scale\": {Vec(t.LocalScale, 4)}");
            return parts.Count == 0 ? null : "{ " + string.Join(", ", parts) + " }";
        }

        /// <summary>
        /// Keeps equal angles looking equal: 359.99997 rounds to 360 and becomes 0, and -0.00001
        /// rounds to negative zero and becomes plain 0.
        /// </summary>
        private static float Round(float v)
        {
            float r = MathF.Round(v, 4);
            return r >= 360f ? 0f : r == 0f ? 0f : r;
        }

        private string ComponentText(Component c, int depth)
        {
            Type type = c.GetType();
            var parts = new List<string> { $"\"type\": {Str(type.Name)}" };
            if (c is Behaviour { Enabled: false })
                parts.Add("\"enabled\": false");
            object? fresh = null;
            try
            {
                // A new instance supplies the defaults to compare with. Without a parameterless
                // constructor there is none, and each scene data field is written.
                fresh = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (MissingMethodException)
            {
                fresh = null;
            }
            foreach (FieldInfo f in SceneData.FieldsOf(type))
            {
                string value = Value(f.GetValue(c), f.FieldType, depth);
                // Compares the written text, not the objects, so lists and records match by
                // content. A reference that can only be written as null is also left out when the
                // default is null.
                if (fresh is not null && value == Value(f.GetValue(fresh), f.FieldType, depth))
                    continue;
                parts.Add($"{Str(f.Name)}: {value}");
            }
            return "{ " + string.Join(", ", parts) + " }";
        }

        /// <summary>
        /// The declared type matters only for null, where the value itself cannot tell its type: a
        /// missing SceneEvent becomes an empty list.
        /// </summary>
        private string Value(object? v, Type declared, int depth)
        {
            switch (v)
            {
                case null:
                    return declared == typeof(SceneEvent) ? "[]" : "null";
                case string s:
                    return Str(s);
                case bool b:
                    return b ? "true" : "false";
                case float f:
                    return Num(f);
                case double d:
                    return d.ToString("R", CultureInfo.InvariantCulture);
                case int or long or short or byte or uint:
                    return System.Convert.ToString(v, CultureInfo.InvariantCulture)!;
                case Enum e:
                    // A value with no single name, such as an unnamed combination of flags, is
                    // written as its number.
                    return Enum.IsDefined(e.GetType(), e) ? Str(e.ToString()) : System.Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
                case Vector2 v2:
                    return $"[{Num(v2.X)}, {Num(v2.Y)}]";
                case Vector3 v3:
                    return Vec(v3, -1);
                case Vector4 v4:
                    return $"[{Num(v4.X)}, {Num(v4.Y)}, {Num(v4.Z)}, {Num(v4.W)}]";
                case Quaternion q:
                    return $"[{Num(q.X)}, {Num(q.Y)}, {Num(q.Z)}, {Num(q.W)}]";
                case Color col:
                    return ColorText(col);
                // Must come before the record test. SceneEvent has a public parameterless
                // constructor and would pass as a record, but its fields are readonly, so its
                // calls would be lost.
                case SceneEvent ev:
                    return EventText(ev);
                case EngineObject eo:
                    return Reference(eo);
                case Array arr:
                    return ListText(arr, arr.GetType().GetElementType()!, depth);
                case IList list when SceneData.IsList(v.GetType()):
                    return ListText(list, v.GetType().GetGenericArguments()[0], depth);
            }
            Type t = v.GetType();
            if (SceneData.IsRecord(t))
            {
                var parts = new List<string>();
                // Unlike components, records are written with all their scene data fields, default
                // or not.
                foreach (FieldInfo f in SceneData.FieldsOf(t))
                    parts.Add($"{Str(f.Name)}: {Value(f.GetValue(v), f.FieldType, depth + 1)}");
                return "{ " + string.Join(", ", parts) + " }";
            }
            return "null";
        }

        /// <summary>
        /// The element type is passed on so that null items are written by the same rule as null
        /// fields.
        /// </summary>
        private string ListText(IEnumerable items, Type element, int depth)
        {
            var parts = new List<string>();
            foreach (object? item in items)
                parts.Add(Value(item, element, depth + 1));
            return "[" + string.Join(", ", parts) + "]";
        }

        /// <summary>
        /// Writes only the calls in Calls; listeners added in code are not part of the output. A
        /// call whose target has no path from the written roots is dropped whole.
        /// </summary>
        private string EventText(SceneEvent ev)
        {
            var calls = new List<string>();
            foreach (PersistentCall c in ev.Calls)
            {
                string? path = PathOf(c.Target);
                if (path is null)
                    continue;
                var parts = new List<string> { $"\"target\": {Str(path)}" };
                if (c.ComponentType is not null)
                    parts.Add($"\"component\": {Str(c.ComponentType.Name)}");
                // A property setter is written by its property name: set_Volume becomes Volume.
                parts.Add($"\"method\": {Str(c.Method.Name.StartsWith("set_", StringComparison.Ordinal) ? c.Method.Name[4..] : c.Method.Name)}");
                if (c.HasArgument)
                    parts.Add($"\"arg\": {Value(c.Argument, c.Method.GetParameters()[0].ParameterType, 0)}");
                calls.Add("{ " + string.Join(", ", parts) + " }");
            }
            return "[" + string.Join(", ", calls) + "]";
        }

        private string Reference(EngineObject eo)
        {
            // Asset names are tried first, so a game object or component that has one is written
            // by that name and not by path.
            if (Assets.NameOf(eo) is { } asset)
                return $"{{ \"asset\": {Str(asset)} }}";
            // Anything that is neither a named asset nor a component has to be a GameObject for
            // this cast to hold.
            GameObject go = eo is Component c ? c.GameObject : (GameObject)eo;
            string? path = PathOf(go);
            if (path is null)
                return "null";
            return eo switch
            {
                GameObject => $"{{ \"ref\": {Str(path)} }}",
                Transform => $"{{ \"ref\": {Str(path)}, \"component\": \"Transform\" }}",
                _ => $"{{ \"ref\": {Str(path)}, \"component\": {Str(eo.GetType().Name)} }}",
            };
        }

        /// <summary>
        /// Gives the names from the root down, joined by slashes, or null if the object is dead or
        /// its root is not being written. For Muzzle under Gun under Ship a scene gives
        /// Ship/Gun/Muzzle; a prefab rooted at Ship gives Gun/Muzzle, because the loop stops before
        /// PrefabRoot.
        /// </summary>
        private string? PathOf(GameObject go)
        {
            if (!go.IsAlive())
                return null;
            Transform root = go.Transform.Root;
            bool inside = false;
            foreach (GameObject r in roots)
            {
                if (r.Transform == root)
                    inside = true;
            }
            if (!inside)
                return null;
            var parts = new List<string>();
            for (Transform? t = go.Transform; t is not null && (PrefabRoot is null || t != PrefabRoot.Transform); t = t.Parent)
                parts.Add(t.GameObject.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }

        private static string ColorText(Color c)
        {
            // Hex is used only if each channel lies in 0 to 1 and sits on a 1/255 step, so no
            // precision is lost. 0.5 is 127.5 steps, rounds to 128 and comes back as about 0.502,
            // so that colour is written as four numbers.
            static bool Exact(float f) => MathF.Abs((MathF.Round(f * 255f) / 255f) - f) < 1e-6f && f is >= 0f and <= 1f;
            if (Exact(c.R) && Exact(c.G) && Exact(c.B) && Exact(c.A))
                return Str(c.ToHex());
            return $"[{Num(c.R)}, {Num(c.G)}, {Num(c.B)}, {Num(c.A)}]";
        }

        /// <summary>
        /// A negative digits value means no rounding. Transforms pass 4, while component fields
        /// pass -1 and keep full precision.
        /// </summary>
        private static string Vec(Vector3 v, int digits) => digits < 0
            ? $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]"
            : $"[{Num(MathF.Round(v.X, digits))}, {Num(MathF.Round(v.Y, digits))}, {Num(MathF.Round(v.Z, digits))}]";

        /// <summary>
        /// The zero test also catches negative zero, which would otherwise be written as -0 and
        /// differ from a default of 0.
        /// </summary>
        private static string Num(float f) => f == 0f ? "0" : f.ToString("R", CultureInfo.InvariantCulture);

        public static string Str(string s)
        {
            var sb = new StringBuilder(s.Length + 2);
            sb.Append('"');
            foreach (char ch in s)
            {
                switch (ch)
                {
                    case '"': sb.Append("\\\""); break;
                    case '\\': sb.Append("\\\\"); break;
                    case '\n': sb.Append("\\n"); break;
                    case '\r': sb.Append("\\r"); break;
                    case '\t': sb.Append("\\t"); break;
                    default:
                        if (ch < ' ')
                            sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
                        else
                            sb.Append(ch);
                        break;
                }
            }
            sb.Append('"');
            return sb.ToString();
        }
    }
}

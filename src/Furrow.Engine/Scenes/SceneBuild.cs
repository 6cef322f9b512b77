/*
 * Builds GameObjects from a scene or prefab file in two phases. A scene is built by calling Step
 * until it returns true: it reads the file once, takes objects off the _work stack within the
 * budget, and then runs the field jobs. BuildPrefab does the same in a single call and builds
 * children by recursion. BuildObject creates an object with its components at once but only queues
 * their fields in _jobs; RunFieldJobs fills them when the whole tree exists, so a path may name an
 * object that comes later in the file. _prefabScope tells the two modes apart.
 */
using System.Numerics;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Builds the objects of one scene or prefab file into a scene that is not live yet, in
/// steps: first every object and component, then every field (so references may point
/// forward). Any fault throws with its location and leaves nothing running.
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// A key outside this list is a fault, so a misspelling is not silently ignored. A "note" is
    /// accepted and read by nothing here.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = ["name", "tag", "active", "layer", "transform", "components", "children", "prefab", "overrides", "note"];

    private readonly string _path;
    private readonly string _file;
    private readonly Scene _scene;
    /// <summary>
    /// Not null only in a prefab build, where it serves as a mark; nothing is built under it. The
    /// built root is in _prefabScopeRoot.
    /// </summary>
    private readonly GameObject? _prefabScope;
    /// <summary>
    /// Scene objects still to build, next one on top. A parent is built before its children are
    /// pushed.
    /// </summary>
    private readonly Stack<(JsonNode Node, Transform? Parent)> _work = new();
    /// <summary>
    /// Field values waiting for the objects to exist; a component can have several jobs, and later
    /// ones overwrite earlier ones.
    /// </summary>
    private readonly List<FieldJob> _jobs = [];
    private JsonNode? _doc;
    private int _total;
    private int _done;
    private bool _fieldsDone;

    public SceneBuild(string path, Scene scene)
        : this(path, scene, null)
    {
    }

    private SceneBuild(string path, Scene scene, GameObject? prefabScope)
    {
        _path = path;
        _scene = scene;
        _prefabScope = prefabScope;
        string root = SceneManager.ContentRoot;
        _file = path.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, path) : path;
    }

    /// <summary>The file as faults name it: relative to the content root.</summary>
    internal string FileName => _file;

    public bool Urgent { get; private set; }

    public void MarkUrgent() => Urgent = true;

    /// <summary>
    /// The extra 1 keeps the value below 1: nine of nine objects give 0.9. Completion is told by
    /// Step returning true, not by this.
    /// </summary>
    public float Progress => _total == 0 ? 0f : Math.Min(1f, _done / (float)(_total + 1));

    /// <summary>Reads, checks and builds a prefab file completely; its root is dormant in the detached scene.</summary>
    public static GameObject BuildPrefab(string path)
    {
        // Only reads the file and lends its _file for the fault below, so a bad document is
        // refused before any object is made.
        var probe = new SceneBuild(path, SceneManager.DetachedScene, null);
        JsonNode doc = probe.ReadDocument();
        if (doc.Kind != JsonKind.Object)
            throw new SceneFileException($"{doc.Where(probe._file)}: a prefab file holds one object");
        var placeholder = new GameObject("(prefab)", SceneManager.DetachedScene);
        var build = new SceneBuild(path, SceneManager.DetachedScene, placeholder) { _doc = doc };
        try
        {
            GameObject root = build.BuildObject(doc, null, "");
            // Must be set before the field jobs run: FindByPath finds nothing in a prefab while
            // this is null.
            build._prefabScopeRoot = root;
            build.RunFieldJobs();
            return root;
        }
        catch
        {
            // Whatever was built stays dormant and unreachable.
            throw;
        }
        finally
        {
            Runtime.DestroyImmediate(placeholder);
        }
    }

    private GameObject? _prefabScopeRoot;

    /// <summary>
    /// Returns true when the scene is complete. The budget counts objects; reading the file and
    /// running the field jobs are not limited by it, so the first call and the last can take longer
    /// than the others.
    /// </summary>
    public bool Step(int budget)
    {
        if (_doc is null)
        {
            _doc = ReadDocument();
            JsonNode? objects = _doc.Kind == JsonKind.Object ? _doc.Get("objects") : null;
            if (objects is null || objects.Kind != JsonKind.Array)
                throw new SceneFileException($"{_doc.Where(_file)}: a scene file is an object with an \"objects\" array");
            foreach (JsonMember m in _doc.Members)
            {
                if (m.Key is not ("objects" or "note"))
                    throw new SceneFileException($"{_file}:{m.Line}:{m.Column}: unknown scene key \"{m.Key}\"");
            }
            _total = Count(objects);
            // Pushed in reverse so that the first object in the file is popped first: A, B, C go
            // on as C, B, A.
            for (int i = objects.Items.Count - 1; i >= 0; i--)
                _work.Push((objects.Items[i], null));
        }
        while (_work.Count > 0 && budget-- > 0)
        {
            (JsonNode node, Transform? parent) = _work.Pop();
            BuildObject(node, parent, parent is null ? "" : PathOf(parent));
            _done++;
        }
        if (_work.Count > 0)
            return false;
        if (!_fieldsDone)
        {
            RunFieldJobs();
            _fieldsDone = true;
        }
        return true;
    }

    /// <summary>
    /// Counts the entries Step will take off the stack, at every depth. A prefab instance counts as
    /// one, whatever its template holds; malformed children are skipped here and refused later by
    /// BuildObject.
    /// </summary>
    private static int Count(JsonNode objects)
    {
        int n = 0;
        foreach (JsonNode o in objects.Items)
        {
            n++;
            if (o.Kind == JsonKind.Object && o.Get("children") is { Kind: JsonKind.Array } c)
                n += Count(c);
        }
        return n;
    }

    private JsonNode ReadDocument()
    {
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Turned into the exception type used for bad content, which is the one
            // PrefabLibrary.Load catches and reports.
            throw new SceneFileException($"{_file}: cannot read: {ex.Message}");
        }
        return JsonText.Parse(text, _file);
    }

    internal static string PathOf(Transform t) => t.HierarchyPath;

    /// <summary>
    /// Only creates the exception; the caller throws it. The text reads like "scenes/farm.json:4:7:
    /// Yard/Barn: tag: expected a string".
    /// </summary>
    internal SceneFileException Fault(JsonNode node, string objPath, string message) =>
        new($"{node.Where(_file)}: {(objPath.Length > 0 ? objPath + ": " : "")}{message}");

    /// <summary>
    /// Creates one object and returns it with its components attached but their fields still
    /// queued. In a scene build its children are only pushed on _work; in a prefab build they are
    /// built before it returns.
    /// </summary>
    private GameObject BuildObject(JsonNode node, Transform? parent, string parentPath)
    {
        if (node.Kind != JsonKind.Object)
            throw Fault(node, parentPath, "expected an object");
        string name = "GameObject";
        if (node.Get("name") is { } nameNode)
        {
            // Paths are joined and split at '/', so a name holding one could not be found again.
            if (nameNode.Kind != JsonKind.String || string.IsNullOrEmpty(nameNode.Text) || nameNode.Text.Contains('/', StringComparison.Ordinal))
                throw Fault(nameNode, parentPath, "name: expected a non-empty name without '/'");
            name = nameNode.Text;
        }
        string objPath = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (JsonMember m in node.Members)
        {
            if (!s_objectKeys.Contains(m.Key))
                throw new SceneFileException($"{_file}:{m.Line}:{m.Column}: {objPath}: unknown object key \"{m.Key}\"");
        }

        GameObject go;
        JsonNode? prefabNode = node.Get("prefab");
        if (prefabNode is not null)
        {
            if (prefabNode.Kind != JsonKind.String)
                throw Fault(prefabNode, objPath, "prefab: expected a prefab name");
            GameObject template = PrefabLibrary.Load(prefabNode.Text!, out string? error)
                ?? throw Fault(prefabNode, objPath, "prefab: " + error);
            go = Cloner.CloneDormant(template, SceneManager.DetachedScene);
            // Without a name of its own the instance takes the template's, and objPath, which was
            // made with the default name, has to follow: Yard/GameObject becomes Yard/Barn.
            go.Name = node.Get("name") is null ? template.Name : name;
            objPath = parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name;
        }
        else
        {
            go = new GameObject(name, SceneManager.DetachedScene);
        }
        if (parent is not null)
            go.Transform.AttachDormant(parent);
        else
            go.Transform.MoveRoot(_prefabScope is not null ? SceneManager.DetachedScene : _scene);

        if (node.Get("tag") is { } tag)
        {
            if (tag.Kind != JsonKind.String)
                throw Fault(tag, objPath, "tag: expected a string");
            go.Tag = tag.Text!;
        }
        if (node.Get("active") is { } active)
        {
            if (active.Kind != JsonKind.Bool)
                throw Fault(active, objPath, "active: expected true or false");
            go.SetActiveSilently(active.Bool);
        }
        if (node.Get("layer") is { } layer)
            go.Layer = Layer(layer, objPath, "layer");
        if (node.Get("transform") is { } tr)
            ApplyTransform(tr, go.Transform, objPath);

        if (node.Get("components") is { } comps)
        {
            if (comps.Kind != JsonKind.Array)
                throw Fault(comps, objPath, "components: expected an array");
            for (int i = 0; i < comps.Items.Count; i++)
                AddComponent(comps.Items[i], go, objPath, i);
        }
        // After the components, so that an override can name one added just above, and before the
        // file's children, so a path reaches only objects from the template. Its field jobs come
        // later in the queue and win.
        if (node.Get("overrides") is { } ovr)
        {
            if (prefabNode is null)
                throw Fault(ovr, objPath, "overrides: only a prefab instance has overrides");
            ApplyOverrides(ovr, go, objPath);
        }
        if (node.Get("children") is { } children)
        {
            if (children.Kind != JsonKind.Array)
                throw Fault(children, objPath, "children: expected an array");
            if (_prefabScope is not null)
            {
                // Prefabs are small: build them depth first in one go.
                foreach (JsonNode c in children.Items)
                    BuildObject(c, go.Transform, objPath);
            }
            else
            {
                // Reversed, as in Step, so the first child is built next and the whole tree
                // follows file order.
                for (int i = children.Items.Count - 1; i >= 0; i--)
                    _work.Push((children.Items[i], go.Transform));
            }
        }
        return go;
    }

    private int Layer(JsonNode node, string objPath, string where)
    {
        int layer = (int)Convert(node, typeof(int), objPath, where)!;
        return Layers.IsValid(layer) ? layer : throw Fault(node, objPath, $"{where}: {layer} is not a layer (0 to {Layers.Count - 1})");
    }

    /// <summary>
    /// Sets only the keys present; a prefab instance keeps what its template gave it for the
    /// others.
    /// </summary>
    private void ApplyTransform(JsonNode tr, Transform t, string objPath)
    {
        if (tr.Kind != JsonKind.Object)
            throw Fault(tr, objPath, "transform: expected an object with pos, rot, scale");
        foreach (JsonMember m in tr.Members)
        {
            string where = "transform." + m.Key;
            switch (m.Key)
            {
                case "pos":
                    t.LocalPosition = (Vector3)Convert(m.Value, typeof(Vector3), objPath, where)!;
                    break;
                case "rot":
                    // Read as a Vector3, so rot takes three Euler angles and a quaternion of four
                    // numbers is refused.
                    t.LocalEulerAngles = (Vector3)Convert(m.Value, typeof(Vector3), objPath, where)!;
                    break;
                case "scale":
                    // One number scales evenly: 2 becomes (2, 2, 2).
                    t.LocalScale = m.Value.Kind == JsonKind.Number
                        ? new Vector3((float)Convert(m.Value, typeof(float), objPath, where)!)
                        : (Vector3)Convert(m.Value, typeof(Vector3), objPath, where)!;
                    break;
                default:
                    throw new SceneFileException($"{_file}:{m.Line}:{m.Column}: {objPath}: unknown transform key \"{m.Key}\"");
            }
        }
    }

    private void AddComponent(JsonNode node, GameObject go, string objPath, int index)
    {
        if (node.Kind != JsonKind.Object)
            throw Fault(node, objPath, $"components[{index}]: expected an object with a \"type\"");
        JsonNode? typeNode = node.Get("type");
        if (typeNode is null || typeNode.Kind != JsonKind.String)
            throw Fault(node, objPath, $"components[{index}]: missing \"type\"");
        Type type = ComponentTypes.Find(typeNode.Text!, out string? error)
            ?? throw Fault(typeNode, objPath, $"components[{index}].type: {error}");
        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException)
        {
            // An exception from the constructor arrives wrapped, so the inner message is
            // preferred; a missing constructor has none and gives its own.
            throw Fault(typeNode, objPath, $"components[{index}].type: {type.Name} cannot be created: {ex.InnerException?.Message ?? ex.Message}");
        }
        go.Attach(c);
        _jobs.Add(new FieldJob(c, node, objPath, SkipKeys: true));
    }

    /// <summary>
    /// Applies each entry to the instance root or to a child of it found by path. Active, tag,
    /// layer and added components take effect at once; field values are queued, so they can refer
    /// to objects not built yet.
    /// </summary>
    private void ApplyOverrides(JsonNode ovr, GameObject instance, string objPath)
    {
        if (ovr.Kind != JsonKind.Array)
            throw Fault(ovr, objPath, "overrides: expected an array");
        for (int i = 0; i < ovr.Items.Count; i++)
        {
            JsonNode o = ovr.Items[i];
            string at = $"overrides[{i}]";
            if (o.Kind != JsonKind.Object)
                throw Fault(o, objPath, at + ": expected an object");
            foreach (JsonMember m in o.Members)
            {
                if (m.Key is not ("path" or "component" or "fields" or "active" or "tag" or "layer" or "components"))
                    throw new SceneFileException($"{_file}:{m.Line}:{m.Column}: {objPath}: {at}: unknown key \"{m.Key}\"");
            }
            string sub = o.Get("path") is { Kind: JsonKind.String } p ? p.Text! : "";
            Transform? target = sub.Length == 0 ? instance.Transform : instance.Transform.Find(sub);
            if (target is null)
                throw Fault(o.Get("path") ?? o, objPath, $"{at}.path: no child '{sub}' in this prefab");
            string targetPath = sub.Length == 0 ? objPath : objPath + "/" + sub;
            if (o.Get("active") is { } a)
            {
                if (a.Kind != JsonKind.Bool)
                    throw Fault(a, targetPath, at + ".active: expected true or false");
                target.GameObject.SetActiveSilently(a.Bool);
            }
            if (o.Get("tag") is { Kind: JsonKind.String } tg)
                target.GameObject.Tag = tg.Text!;
            if (o.Get("layer") is { } ly)
                target.GameObject.Layer = Layer(ly, targetPath, at + ".layer");
            if (o.Get("components") is { } added)
            {
                // Game components a scene adds to a part of a prefab (a worker on an implement model).
                if (added.Kind != JsonKind.Array)
                    throw Fault(added, targetPath, at + ".components: expected an array");
                for (int k = 0; k < added.Items.Count; k++)
                    AddComponent(added.Items[k], target.GameObject, targetPath, k);
            }
            JsonNode? fields = o.Get("fields");
            // An entry may change only the object itself, so a component is required only when
            // there are fields.
            if (fields is null)
                continue;
            JsonNode? compNode = o.Get("component");
            if (compNode is null || compNode.Kind != JsonKind.String)
                throw Fault(o, objPath, at + ": fields need a \"component\"");
            if (fields.Kind != JsonKind.Object)
                throw Fault(fields, targetPath, at + ".fields: expected an object");
            Type type = ComponentTypes.Find(compNode.Text!, out string? error)
                ?? throw Fault(compNode, targetPath, $"{at}.component: {error}");
            // Looked up after the entry's own components were added, so it can set fields on one
            // of them.
            Component c = target.GameObject.GetComponent(type)
                ?? throw Fault(compNode, targetPath, $"{at}.component: this object has no {type.Name}");
            _jobs.Add(new FieldJob(c, fields, targetPath, SkipKeys: false));
        }
    }

    /// <summary>
    /// First writes the queued fields, then runs the checks that span fields. Jobs run in the order
    /// they were queued: if a component's own node sets Speed to 5 and an override sets it to 8, it
    /// ends as 8.
    /// </summary>
    private void RunFieldJobs()
    {
        foreach (FieldJob job in _jobs)
        {
            Type type = job.Component.GetType();
            foreach (JsonMember m in job.Node.Members)
            {
                if (job.SkipKeys && m.Key == "type")
                    continue;
                if (m.Key == "enabled")
                {
                    // Handled apart from the fields, since only a Behaviour can be switched off.
                    if (job.Component is not Behaviour b)
                        throw new SceneFileException($"{_file}:{m.Line}:{m.Column}: {job.ObjPath}: {type.Name}.enabled: this component cannot be disabled");
                    if (m.Value.Kind != JsonKind.Bool)
                        throw Fault(m.Value, job.ObjPath, $"{type.Name}.enabled: expected true or false");
                    b.SetEnabledSilently(m.Value.Bool);
                    continue;
                }
                FieldInfo field = SceneData.Field(type, m.Key)
                    ?? throw new SceneFileException($"{_file}:{m.Line}:{m.Column}: {job.ObjPath}: {type.Name} has no scene data field '{m.Key}'");
                object? value = Convert(m.Value, field.FieldType, job.ObjPath, type.Name + "." + m.Key);
                field.SetValue(job.Component, value);
            }
        }
        // With every field and reference in place: what only holds across fields.
        var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (FieldJob job in _jobs)
        {
            // A component with several jobs is checked once, and its fault is located in the first
            // job's node.
            if (job.Component is not ICheckedSceneData checkedData || !seen.Add(job.Component))
                continue;
            if (checkedData.SceneDataFault() is { } fault)
            {
                // The field name is what comes before the first bracket, dot or colon:
                // "Wheels[0].Visual: ..." gives Wheels. If the node does not set that field, the
                // fault points at the whole node.
                string field = fault.Split(['[', '.', ':'], 2)[0];
                JsonNode at = job.Node.Get(field) ?? job.Node;
                throw Fault(at, job.ObjPath, $"{job.Component.GetType().Name}.{fault}");
            }
        }
        _jobs.Clear();
    }

    /// <summary>
    /// Each conversion gets this build and the place it is for, so a fault can name object and
    /// field.
    /// </summary>
    private object? Convert(JsonNode n, Type t, string objPath, string where) =>
        FieldConverters.Read(n, t, new ConverterContext(this, objPath, where));

    /// <summary>An object by its path from a scene root, or inside the prefab being built.</summary>
    internal GameObject? FindByPath(string path)
    {
        if (_prefabScope is not null)
        {
            GameObject? root = _prefabScopeRoot;
            if (root is null)
                return null;
            // Paths in a prefab start below its root, so the root itself is "" or ".".
            if (path is "" or ".")
                return root;
            return root.Transform.Find(path)?.GameObject;
        }
        // In a scene the first part names a root: Yard/Barn/Door looks in each root called Yard
        // for Barn/Door.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string head = slash < 0 ? path : path[..slash];
        foreach (Transform r in _scene.Roots)
        {
            if (r.GameObject.Name != head)
                continue;
            if (slash < 0)
                return r.GameObject;
            Transform? t = r.Find(path[(slash + 1)..]);
            // Roots may share a name, so a miss goes on to the next one; a path with no slash
            // gives the first match.
            if (t is not null)
                return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// One node's members to write into one component. SkipKeys is set when the node is the
    /// component's own entry, where "type" stands among the fields.
    /// </summary>
    private sealed record FieldJob(Component Component, JsonNode Node, string ObjPath, bool SkipKeys);
}

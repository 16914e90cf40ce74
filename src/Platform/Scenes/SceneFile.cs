/*
 * Turns scene JSON into a Scene in two passes, run by one Builder per scene. The first pass
 * creates objects and parts, pulling in fragment files where an object includes one, and queues
 * each part field with its raw value. The second pass converts the queued values and sets them,
 * because references and event bindings look up objects by path and may point to ones that come
 * later in the file. Format errors are raised as SceneFileException with the file, object path and
 * field. Progress runs to one half in the first pass and to one at the end of the second.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace TofiAR.Platform;

/// <summary>
/// Reads a scene file into objects. A file holds <c>"objects"</c>, each with a name and optionally a
/// tag, an active flag, a transform, parts and children. A part names its class and sets public
/// fields by name; references to objects and parts are paths from a root
/// (<c>{ "ref": "Canvas/Panel" }</c>) and event bindings call a public operation of a part
/// (<c>{ "target": "Canvas/Menu", "part": "LoadLevel", "call": "LoadScene", "args": ["MainMenu"] }</c>).
/// An object may be made from a fragment file of the content folder
/// (<c>{ "include": "characters/Tofi.object.json", "name": "Tofi", "position": [0, 0, 0] }</c>): the
/// fragment is one object in this same shape; the including object's name, tag, transform and
/// active flag replace the fragment's, and its parts and children are added to the fragment's.
/// </summary>
public static class SceneFile
{
    /// <summary>
    /// Shared by scene files, fragments and the build list that SceneCatalog reads, so all three
    /// accept comments and trailing commas.
    /// </summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Used only for the last resort in ConvertValue, which parses a value's raw text again. That
    /// text still holds its comments and trailing commas, so the same leniency has to be repeated
    /// here. IncludeFields lets plain data classes with public fields be filled.
    /// </summary>
    private static readonly JsonSerializerOptions DataOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>
    /// Keys outside this set are refused rather than ignored, so a misspelt one is reported. A new
    /// key must be added here and handled in ApplyKeys.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "parts", "children"];
    private static readonly HashSet<string> BindingKeys = ["target", "part", "call", "args"];
    private const string IncludeKey = "include";
    /// <summary>
    /// Also what ends a fragment that includes itself, directly or through others.
    /// </summary>
    private const int MaxIncludeDepth = 8;

    /// <summary>Reads a scene file; its includes come from <paramref name="contentFolder"/>.</summary>
    public static Scene Load(string file, string sceneName, int buildIndex, PartTypes types, string? contentFolder, Action<float>? progress = null)
    {
        string json;
        try
        {
            json = File.ReadAllText(file);
        }
        catch (IOException e)
        {
            throw new SceneFileException(file, null, null, $"cannot be read: {e.Message}", e);
        }

        return Parse(json, file, sceneName, buildIndex, types, contentFolder, progress);
    }

    /// <summary>
    /// Works from text alone: file is not opened here but only handed to the scene and named in
    /// errors, so a scene can be parsed without a file on disk.
    /// </summary>
    public static Scene Parse(string json, string file, string sceneName, int buildIndex, PartTypes types, string? contentFolder, Action<float>? progress = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, while editors count from one.
            throw new SceneFileException(file, null, null, $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        // The elements read during Build belong to doc, so it may be disposed only once the build
        // has finished.
        using (doc)
        {
            var builder = new Builder(file, types, new Scene(sceneName, buildIndex, file), contentFolder, progress);
            return builder.Build(doc.RootElement);
        }
    }

    /// <summary>
    /// Holds the state of a single build: the queue, the fragment cache and the counters are not
    /// reset, so each scene needs its own instance.
    /// </summary>
    private sealed class Builder(string file, PartTypes types, Scene scene, string? contentFolder, Action<float>? progress)
    {
        /// <summary>
        /// Part fields waiting for the second pass, in the order they were read. The object path is
        /// stored as text at queue time and serves only error messages.
        /// </summary>
        private readonly List<(Part Part, string ObjectPath, MemberInfo Member, JsonElement Value)> _fields = [];
        /// <summary>
        /// Parsed fragments by their path as written in the file, so ten includes of one fragment
        /// read it once.
        /// </summary>
        private readonly Dictionary<string, JsonDocument> _fragments = new(StringComparer.Ordinal);
        private int _includeDepth;
        /// <summary>
        /// Counts the objects written in the scene file itself. Objects nested inside fragments are
        /// not in it, so _done can grow past it.
        /// </summary>
        private int _total;
        private int _done;

        public Scene Build(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFileException(file, null, "objects", "the file must be an object with an \"objects\" array");
            }

            _total = Count(objects);
            foreach (var element in objects.EnumerateArray())
            {
                var obj = BuildObject(element, null);
                // The root joins the scene only after its whole subtree is built.
                scene.AddRoot(obj);
            }

            // Second pass: every object exists now, so references can be resolved.
            for (var i = 0; i < _fields.Count; i++)
            {
                var (part, path, member, value) = _fields[i];
                var field = $"{part.GetType().Name}.{member.Name}";
                // FindMember returns nothing but fields and properties, which makes the cast
                // valid.
                var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                if (typeof(SceneEventBase).IsAssignableFrom(memberType))
                {
                    // An event the part already made is kept and filled, so its existing bindings
                    // stay; one is created only where the member is null.
                    var evt = (SceneEventBase?)GetValue(member, part) ?? (SceneEventBase)Activator.CreateInstance(memberType)!;
                    AddBindings(evt, value, path, field);
                    // For a read-only member this does nothing, and the bindings are already in
                    // the part's own event.
                    SetValue(member, part, evt);
                }
                else
                {
                    SetValue(member, part, Convert(value, memberType, path, field));
                }

                // Covers the upper half: after the second of four fields it reports 0.5 + 0.5 * 2
                // / 4 = 0.75.
                progress?.Invoke(0.5f + (0.5f * (i + 1) / _fields.Count));
            }

            // A scene without part fields never enters the loop above, so completion is reported
            // here.
            progress?.Invoke(1f);
            foreach (var fragment in _fragments.Values)
            {
                fragment.Dispose();
            }

            return scene;
        }

        /// <summary>
        /// Goes down through children, so a root with two children counts 3. An include counts as
        /// one, plus any children written beside it. Malformed elements are counted too, as
        /// BuildObject is what rejects them.
        /// </summary>
        private static int Count(JsonElement objects)
        {
            var n = 0;
            foreach (var o in objects.EnumerateArray())
            {
                n++;
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array)
                {
                    n += Count(c);
                }
            }

            return n;
        }

        /// <summary>
        /// Builds an object and everything below it, and attaches it to the parent itself, so
        /// callers with a parent can ignore the result. Roots come with a null parent.
        /// </summary>
        private SceneObject BuildObject(JsonElement element, Transform? parent)
        {
            var parentPath = parent?.Path;
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new SceneFileException(file, parentPath, null, "each object must be a JSON object");
            }

            // Checked before the include, so an including object and the root of a fragment both
            // need a name. The object does not exist yet, so the error can give only its parent's
            // path.
            if (!element.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameElement.GetString()))
            {
                throw new SceneFileException(file, parentPath == null ? "(root)" : parentPath + "/?", "name", "every object needs a name");
            }

            if (element.TryGetProperty(IncludeKey, out var include))
            {
                return BuildIncluded(element, include, parent);
            }

            var name = nameElement.GetString()!;
            var obj = new SceneObject(name);
            // The parent is set before the path is read; otherwise errors would name the object as
            // if it were a root.
            obj.Transform.SetParent(parent);
            var path = obj.Transform.Path;

            foreach (var property in element.EnumerateObject())
            {
                if (!ObjectKeys.Contains(property.Name))
                {
                    throw new SceneFileException(file, path, property.Name, $"unknown key; an object has {string.Join(", ", ObjectKeys)}");
                }
            }

            ApplyKeys(obj, element, path);
            _done++;
            // Covers the lower half. The cap keeps objects from fragments from pushing it too far:
            // with 4 counted and 6 built it stays at 0.5 * 4 / 4 = 0.5.
            progress?.Invoke(0.5f * Math.Min(_done, _total) / Math.Max(1, _total));
            return obj;
        }

        /// <summary>
        /// Builds the fragment first and then lays the including object's keys over it. The result
        /// is one object, not a wrapper with the fragment as its child.
        /// </summary>
        private SceneObject BuildIncluded(JsonElement element, JsonElement include, Transform? parent)
        {
            // No object exists yet to ask for its path, so it is put together by hand for the
            // errors below.
            var where = (parent == null ? "" : parent.Path + "/") + element.GetProperty("name").GetString();
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name != IncludeKey && !ObjectKeys.Contains(property.Name))
                {
                    throw new SceneFileException(file, where, property.Name, $"unknown key; an object has {string.Join(", ", ObjectKeys)} or {IncludeKey}");
                }
            }

            var relative = include.ValueKind == JsonValueKind.String ? include.GetString()! : throw Wrong(include, "a file name", where, IncludeKey);
            // Eight nested includes pass and the ninth is refused.
            if (_includeDepth >= MaxIncludeDepth)
            {
                throw new SceneFileException(file, where, IncludeKey, $"fragments include each other more than {MaxIncludeDepth} deep");
            }

            var fragment = Fragment(relative, where);
            _includeDepth++;
            SceneObject obj;
            try
            {
                // The fragment's root goes through the same method as any object, so it may itself
                // be an include. Errors found in here, and fields queued from here, carry the path
                // under the fragment's own name.
                obj = BuildObject(fragment.RootElement, parent);
            }
            finally
            {
                // Depth measures nesting, not the number of includes, so it drops again before the
                // including object's own children are built.
                _includeDepth--;
            }

            // The new name takes effect before the second pass, so reference paths, even those
            // written inside the fragment, must use it.
            obj.Name = element.GetProperty("name").GetString()!;
            var path = obj.Transform.Path;
            // Running second is what gives the including object the last word: a position here
            // replaces the fragment's, a missing one leaves it, and parts and children are
            // appended.
            ApplyKeys(obj, element, path);
            return obj;
        }

        /// <summary>An object's own keys: tag, transform, parts, children, then its active flag.</summary>
        private void ApplyKeys(SceneObject obj, JsonElement element, string path)
        {
            // A key that is absent leaves the current value alone, which BuildIncluded relies on
            // when this runs a second time on the same object.
            if (element.TryGetProperty("tag", out var tag))
            {
                obj.Tag = (string)Convert(tag, typeof(string), path, "tag")!;
            }

            if (element.TryGetProperty("position", out var position))
            {
                obj.Transform.LocalPosition = (Vector3)Convert(position, typeof(Vector3), path, "position")!;
            }

            if (element.TryGetProperty("rotation", out var rotation))
            {
                obj.Transform.LocalRotation = (Quaternion)Convert(rotation, typeof(Quaternion), path, "rotation")!;
            }

            if (element.TryGetProperty("scale", out var scale))
            {
                obj.Transform.LocalScale = (Vector3)Convert(scale, typeof(Vector3), path, "scale")!;
            }

            if (element.TryGetProperty("parts", out var parts))
            {
                if (parts.ValueKind != JsonValueKind.Array)
                {
                    throw new SceneFileException(file, path, "parts", "expected an array of parts");
                }

                foreach (var p in parts.EnumerateArray())
                {
                    // The part is attached with the values its constructor gave it; its fields
                    // from the file are set in the second pass.
                    obj.AddPart(BuildPart(p, path));
                }
            }

            if (element.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                {
                    throw new SceneFileException(file, path, "children", "expected an array of objects");
                }

                foreach (var c in children.EnumerateArray())
                {
                    // The result is dropped because BuildObject has already attached the child.
                    BuildObject(c, obj.Transform);
                }
            }

            // Comes last, so parts and children of this element are in place before the object's
            // active state changes.
            if (element.TryGetProperty("active", out var active))
            {
                obj.SetActive((bool)Convert(active, typeof(bool), path, "active")!);
            }
        }

        /// <summary>
        /// Returns the parsed fragment, which stays owned by the cache; callers must not dispose
        /// it. Sharing one document between includes works because its elements are only read.
        /// </summary>
        private JsonDocument Fragment(string relative, string where)
        {
            if (_fragments.TryGetValue(relative, out var known))
            {
                return known;
            }

            // Fragments come from the content folder only; a path that climbs out of it is refused.
            if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains(".."))
            {
                throw new SceneFileException(file, where, IncludeKey, $"fragment '{relative}' must be a path inside the content folder");
            }

            if (contentFolder == null)
            {
                throw new SceneFileException(file, where, IncludeKey, $"fragment '{relative}' cannot be read: no content folder was given");
            }

            string full;
            string json;
            try
            {
                full = Path.Combine(contentFolder, relative);
                json = File.ReadAllText(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneFileException(file, where, IncludeKey, $"fragment '{relative}' cannot be read: {e.Message}", e);
            }

            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, JsonOptions);
            }
            catch (JsonException e)
            {
                throw new SceneFileException(file, where, IncludeKey, $"fragment '{relative}' is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
            }

            // An array or a bare value has no keys to build from. The document is not in the cache
            // yet, so it has to be disposed here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new SceneFileException(file, where, IncludeKey, $"fragment '{relative}' must be one object");
            }

            // Stored only after each check has passed, so a cached fragment is known to be one
            // JSON object.
            _fragments[relative] = doc;
            return doc;
        }

        /// <summary>
        /// Creates the part and checks that each key names a usable member, but leaves converting
        /// the values to the second pass. Only enabled is applied at once, since it cannot refer to
        /// another object.
        /// </summary>
        private Part BuildPart(JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                throw new SceneFileException(file, path, "parts", "each part needs a \"type\" naming its class");
            }

            var typeName = typeElement.GetString()!;
            var type = types.Find(typeName) ?? throw new SceneFileException(file, path, "type", $"there is no part class named '{typeName}'");
            Part part;
            try
            {
                part = (Part)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps whatever the constructor threw, so the useful message is that
                // of the inner exception.
                throw new SceneFileException(file, path, typeName, $"could not be created: {e.InnerException?.Message}", e);
            }

            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "type")
                {
                    continue;
                }

                if (property.Name == "enabled")
                {
                    part.Enabled = (bool)Convert(property.Value, typeof(bool), path, $"{typeName}.enabled")!;
                    continue;
                }

                // Names are matched with their exact case, and an unknown one stops the load.
                var member = FindMember(type, property.Name)
                    ?? throw new SceneFileException(file, path, $"{typeName}.{property.Name}", $"{typeName} has no public field or settable property '{property.Name}'");
                // The clone does not depend on the lifetime of the document it was read from.
                _fields.Add((part, path, member, property.Value.Clone()));
            }

            return part;
        }

        /// <summary>
        /// Looks for a writable field, then a property, then a read-only event field. An event
        /// property needs no setter, because bindings are added to the event it returns. Other
        /// read-only members give null, which BuildPart reports as an unknown name.
        /// </summary>
        private static MemberInfo? FindMember(Type type, string name)
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (field != null && !field.IsInitOnly)
            {
                return field;
            }

            var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (property != null && (property.CanWrite || typeof(SceneEventBase).IsAssignableFrom(property.PropertyType)))
            {
                return property;
            }

            // Events are read-only fields that bindings fill in place.
            if (field != null && typeof(SceneEventBase).IsAssignableFrom(field.FieldType))
            {
                return field;
            }

            return null;
        }

        private static object? GetValue(MemberInfo member, object target) =>
            member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

        /// <summary>
        /// Skips members that cannot be written. FindMember lets those through only for events,
        /// which are filled in place.
        /// </summary>
        private static void SetValue(MemberInfo member, object target, object? value)
        {
            if (member is FieldInfo f)
            {
                if (!f.IsInitOnly)
                {
                    f.SetValue(target, value);
                }
            }
            else if (member is PropertyInfo p && p.CanWrite)
            {
                p.SetValue(target, value);
            }
        }

        /// <summary>
        /// Resolves each binding completely while loading: target, method and arguments are all
        /// looked up and converted here, so a wrong name or value fails the load and not the first
        /// time the event is raised.
        /// </summary>
        private void AddBindings(SceneEventBase evt, JsonElement value, string path, string field)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new SceneFileException(file, path, field, "an event takes an array of bindings");
            }

            var index = 0;
            foreach (var b in value.EnumerateArray())
            {
                // The position in the array goes into the error text, so the third binding of a
                // field is shown as field[2].
                var where = $"{field}[{index++}]";
                if (b.ValueKind != JsonValueKind.Object)
                {
                    throw new SceneFileException(file, path, where, "a binding is an object with target, part, call and args");
                }

                foreach (var property in b.EnumerateObject())
                {
                    if (!BindingKeys.Contains(property.Name))
                    {
                        throw new SceneFileException(file, path, where, $"unknown key '{property.Name}' in a binding");
                    }
                }

                var targetPath = Text(b, "target", path, where);
                var partName = Text(b, "part", path, where);
                var call = Text(b, "call", path, where);
                var targetObject = scene.FindPath(targetPath) ?? throw new SceneFileException(file, path, where, $"target '{targetPath}' is not an object of this scene");
                object target;
                // The name SceneObject stands for the target object itself, which makes its own
                // public methods callable without going through a part.
                if (partName == nameof(SceneObject))
                {
                    target = targetObject;
                }
                else
                {
                    var partType = types.Find(partName) ?? throw new SceneFileException(file, path, where, $"there is no part class named '{partName}'");
                    target = targetObject.GetPart(partType) ?? throw new SceneFileException(file, path, where, $"'{targetPath}' has no {partName}");
                }

                // Without args this is a default element of kind Undefined, which gives a count of
                // 0.
                var args = b.TryGetProperty("args", out var a) ? a : default;
                var argCount = args.ValueKind == JsonValueKind.Array ? args.GetArrayLength() : 0;
                // Gathers all overloads of the name, since asking reflection for a single method
                // by name throws when there are several.
                var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == call).ToList();
                if (methods.Count == 0)
                {
                    throw new SceneFileException(file, path, where, $"{partName} has no public operation '{call}'");
                }

                var description = $"{partName}.{call} on '{targetPath}'";
                // An event that carries a value passes it on when the file gives no arguments and
                // a method with one fitting parameter exists. For a float event, a method taking
                // one float is preferred to an overload without parameters. Written arguments turn
                // this off.
                if (argCount == 0 && evt.ValueType != null)
                {
                    var takesValue = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(evt.ValueType));
                    if (takesValue != null)
                    {
                        evt.AddBinding(new EventBinding(target, targetObject, takesValue, [], passesEventValue: true, description));
                        continue;
                    }
                }

                // Overloads are told apart by their number of parameters alone; the arguments are
                // then converted to the types of the one chosen.
                var method = methods.FirstOrDefault(m => m.GetParameters().Length == argCount)
                    ?? throw new SceneFileException(file, path, where, $"{partName}.{call} takes no {argCount} argument(s)");
                var parameters = method.GetParameters();
                var values = new object?[argCount];
                for (var i = 0; i < argCount; i++)
                {
                    // Uses the same conversion as part fields, so an argument may also be a
                    // vector, a colour or a reference to an object.
                    values[i] = Convert(args[i], parameters[i].ParameterType, path, $"{where}.args[{i}]");
                }

                evt.AddBinding(new EventBinding(target, targetObject, method, values, passesEventValue: false, description));
            }
        }

        private string Text(JsonElement e, string key, string path, string field) =>
            e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : throw new SceneFileException(file, path, field, $"a binding needs \"{key}\" as a text");

        /// <summary>
        /// The entry point for conversions, including nested ones. It turns the exceptions of
        /// JsonElement and the parsers into a SceneFileException that names the object and field,
        /// so ConvertValue can read values without guarding each call.
        /// </summary>
        private object? Convert(JsonElement value, Type type, string path, string field)
        {
            try
            {
                return ConvertValue(value, type, path, field);
            }
            catch (SceneFileException)
            {
                // An error from a nested value already names its own element, such as field[2],
                // and goes on unchanged.
                throw;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or OverflowException or ArgumentException)
            {
                throw new SceneFileException(file, path, field, $"cannot read {Describe(value)} as {type.Name}: {e.Message}", e);
            }
        }

        /// <summary>
        /// Gives only the kind of an array or object, which keeps a large value from filling the
        /// message.
        /// </summary>
        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"\"{value.GetString()}\"",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => value.GetRawText(),
        };

        /// <summary>
        /// Picks the reading by the type of the member, not by the shape of the JSON. Types with a
        /// special form in scene files must be tested before the general JsonSerializer call at the
        /// end.
        /// </summary>
        private object? ConvertValue(JsonElement value, Type type, string path, string field)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (value.ValueKind == JsonValueKind.Null)
            {
                // Null suits classes and nullable values, so it can clear a reference; a plain int
                // or Vector3 refuses it.
                return type.IsValueType && underlying == null
                    ? throw new SceneFileException(file, path, field, $"{type.Name} cannot be null")
                    : null;
            }

            // From here an int? is read just like an int.
            type = underlying ?? type;
            if (type == typeof(string))
            {
                return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Wrong(value, "a text", path, field);
            }

            if (type == typeof(bool))
            {
                return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Wrong(value, "true or false", path, field);
            }

            if (type == typeof(int))
            {
                // A fraction, a number out of range or a text makes this throw, and Convert
                // reports it; the same holds for long.
                return value.GetInt32();
            }

            if (type == typeof(long))
            {
                return value.GetInt64();
            }

            if (type == typeof(float))
            {
                return value.GetSingle();
            }

            if (type == typeof(double))
            {
                return value.GetDouble();
            }

            if (type.IsEnum)
            {
                // GetString throws for a bare number, so an enum has to be written as a text.
                var text = value.GetString() ?? "";
                return Enum.TryParse(type, text, ignoreCase: false, out var e) ? e : throw new SceneFileException(file, path, field, $"'{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
            }

            if (type == typeof(Vector2))
            {
                var v = Numbers(value, 2, 2, path, field);
                return new Vector2(v[0], v[1]);
            }

            if (type == typeof(Vector3))
            {
                var v = Numbers(value, 3, 3, path, field);
                return new Vector3(v[0], v[1], v[2]);
            }

            if (type == typeof(Quaternion))
            {
                // Euler degrees, as authors write them.
                var v = Numbers(value, 3, 3, path, field);
                return Transform.Euler(v[0], v[1], v[2]);
            }

            if (type == typeof(Color))
            {
                return ReadColor(value, path, field);
            }

            // These are looked up in the scene and never created from the value, so they must not
            // reach the serializer below.
            if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Part).IsAssignableFrom(type))
            {
                return Reference(value, type, path, field);
            }

            if (type.IsArray)
            {
                // Each element goes back through Convert, which is why arrays of references,
                // vectors or further arrays work.
                var items = List(value, type.GetElementType()!, path, field);
                var array = Array.CreateInstance(type.GetElementType()!, items.Count);
                for (var i = 0; i < items.Count; i++)
                {
                    array.SetValue(items[i], i);
                }

                return array;
            }

            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elementType = type.GetGenericArguments()[0];
                // The element type is known only at run time, so the list is filled through the
                // non-generic interface.
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                foreach (var item in List(value, elementType, path, field))
                {
                    list.Add(item);
                }

                return list;
            }

            // Plain data classes end up here. Their inner values follow the serializer's own
            // rules, so the forms handled above, such as { "ref": ... } or a colour as hex text,
            // are not applied inside them.
            return JsonSerializer.Deserialize(value.GetRawText(), type, DataOptions);
        }

        /// <summary>
        /// Shared by arrays and List&lt;T&gt;. An empty array gives an empty list, and each item
        /// carries its index into error texts.
        /// </summary>
        private List<object?> List(JsonElement value, Type elementType, string path, string field)
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Wrong(value, "an array", path, field);
            }

            var items = new List<object?>();
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                items.Add(Convert(item, elementType, path, $"{field}[{i++}]"));
            }

            return items;
        }

        /// <summary>
        /// Needs the finished scene, so it is reached only from the second pass, for part fields
        /// and binding arguments. A path that finds nothing is an error, not a null.
        /// </summary>
        private object? Reference(JsonElement value, Type type, string path, string field)
        {
            if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            {
                throw Wrong(value, "a reference { \"ref\": \"Path/To/Object\" }", path, field);
            }

            var targetPath = r.GetString()!;
            var target = scene.FindPath(targetPath) ?? throw new SceneFileException(file, path, field, $"reference '{targetPath}' is not an object of this scene");
            if (type == typeof(SceneObject))
            {
                return target;
            }

            if (type == typeof(Transform))
            {
                return target.Transform;
            }

            // The field's own type is looked for unless "part" names a class, which helps when the
            // field is declared as a base type and the object holds several parts that fit.
            var wanted = type;
            if (value.TryGetProperty("part", out var p) && p.ValueKind == JsonValueKind.String)
            {
                wanted = types.Find(p.GetString()!) ?? throw new SceneFileException(file, path, field, $"there is no part class named '{p.GetString()}'");
            }

            var part = target.GetPart(wanted) ?? throw new SceneFileException(file, path, field, $"'{targetPath}' has no {wanted.Name}");
            // A class named by "part" need not fit the field, so the found part is checked before
            // it is handed to reflection.
            return type.IsInstanceOfType(part) ? part : throw new SceneFileException(file, path, field, $"'{targetPath}' {wanted.Name} is not a {type.Name}");
        }

        private float[] Numbers(JsonElement value, int min, int max, string path, string field)
        {
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
            {
                throw Wrong(value, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", path, field);
            }

            // An element that is not a number throws here and is reported by Convert for the whole
            // field.
            return value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        }

        private Color ReadColor(JsonElement value, string path, string field)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                var hex = value.GetString()!.TrimStart('#');
                if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
                {
                    if (hex.Length == 6)
                    {
                        // Six digits carry no alpha, so they are moved up a byte and made opaque:
                        // FF8000 becomes FF8000FF.
                        rgba = (rgba << 8) | 0xFF;
                    }

                    // Takes the bytes from the top down as red, green, blue and alpha. FF8000FF
                    // gives 1, 128 / 255 (about 0.502), 0 and 1.
                    return new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                }

                throw Wrong(value, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", path, field);
            }

            // Numbers are used as written, without the division by 255 that hex colours get; a
            // missing fourth one means opaque.
            var v = Numbers(value, 3, 4, path, field);
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside an
        /// expression and the compiler sees that the path ends there.
        /// </summary>
        private SceneFileException Wrong(JsonElement value, string expected, string path, string field) =>
            new(file, path, field, $"expected {expected}, found {Describe(value)}");
    }
}

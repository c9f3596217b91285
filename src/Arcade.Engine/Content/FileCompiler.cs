/*
 * Turns one parsed JSON file into plans through two entry points, CompileScene and
 * CompileTemplate. Both call ParseObject, which recurses through children, resolves template
 * instances and puts closures in the _pending queue for component fields and overrides. RunPending
 * then drains that queue: CompileField looks a field up in its TypePlan, and Convert picks the
 * converter by field type. References and event targets go through ResolvePath, which searches
 * from _roots, so the roots have to be registered before the queue runs. A converter that cannot
 * produce a value returns null, normally after adding to _errors, and work goes on with the next
 * item so that one run lists many errors.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Arcade.Engine.Rendering;

namespace Arcade.Engine.Content;

/// <summary>Validates one scene or template file and turns it into <see cref="ObjectPlan"/>s. Pass one reads the object
/// trees (names, transforms, component types, template instances); pass two converts every field value, now that every
/// path of the file is known. Every error is collected; nothing is created here. The busy methods are compiled fully
/// at first use: a file is read once, usually before the runtime would have optimised them.</summary>
internal sealed class FileCompiler
{
    /// <summary>
    /// These three lists only feed the "did you mean" hints. Which keys are accepted is decided by
    /// the switches in ParseObject and ParseTransform, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "transform", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "name", "tag", "layer", "active", "transform", "overrides" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    /// <summary>
    /// Unlike the lists above, this one is also the check itself: Binding refuses a key that is not
    /// in it.
    /// </summary>
    private static readonly string[] BindingKeys = { "target", "component", "operation", "argument" };

    private readonly ContentLibrary _library;
    private readonly string _file;
    /// <summary>
    /// Not readonly because Binding swaps in a scratch list while it tries overloads. Error reads
    /// the field at the moment of the call, so the swap reaches errors reported deep inside
    /// Convert.
    /// </summary>
    private List<ContentError> _errors;
    /// <summary>
    /// Where ResolvePath starts its search. A root that is not in here when pass two runs is
    /// reported as "no object" by references to it.
    /// </summary>
    private readonly List<ObjectPlan> _roots = new();
    /// <summary>
    /// The work of pass two, in the order pass one met it. Each closure holds the plan it fills in,
    /// so a plan can already sit in the tree while its values are still to come.
    /// </summary>
    private readonly List<Action> _pending = new();
    /// <summary>
    /// Objects with at least one component entry that pass one refused. When a later lookup finds
    /// no fitting component on such an object, that may just be a result of the first error, so the
    /// second message is held back. Plans are compared by identity, not by content.
    /// </summary>
    private readonly HashSet<ObjectPlan> _unknownComponents = new(ReferenceEqualityComparer.Instance);

    public FileCompiler(ContentLibrary library, string file, List<ContentError> errors)
    {
        // The errors list belongs to the caller and is appended to in place, so the caller sees
        // the errors there and not in a return value.
        _library = library;
        _file = file;
        _errors = errors;
    }

    /// <summary>The templates this file instantiates or refers to.</summary>
    public HashSet<TemplateEntry> Uses { get; } = new();

    /// <summary>The level files this file's level components name.</summary>
    public HashSet<LevelEntry> Levels { get; } = new();

    /// <summary>The file's root objects so far (a level file adds its layers here, so references find them).</summary>
    internal List<ObjectPlan> Roots => _roots;

    /// <summary>Queues the field values an instance of a level file gets, for <see cref="RunPendingNow"/>.</summary>
    internal void AddOverride(ObjectPlan instance, OverridePlan o)
    {
        // The override is listed on the instance at once, but its component index, plan and values
        // stay unset until the queue has run.
        instance.Overrides.Add(o);
        _pending.Add(() => CompileOverride(instance, o));
    }

    /// <summary>Converts every queued field value (pass two).</summary>
    internal void RunPendingNow() => RunPending();

    /// <summary>The template <paramref name="name"/> for an object placed by a level, noted as used; null when unknown.</summary>
    internal TemplateEntry? UseTemplate(string name)
    {
        // Reports nothing when the name is unknown; the null result is the only sign of it.
        var entry = _library.CompileTemplate(name);
        if (entry is not null) Uses.Add(entry);
        return entry;
    }

    /// <summary>Compiles a scene file: <c>{"objects": [...]}</c>.</summary>
    public List<ObjectPlan> CompileScene(ContentNode root)
    {
        // A root of the wrong kind ends the work here, since there are no objects to look at. The
        // mistakes inside the loop below only skip one entry.
        if (root.Kind != NodeKind.Object)
        {
            Error(root.Line, null, null, null, $"a scene file holds {{\"objects\": [...]}}, got {root.Describe()}");
            return _roots;
        }
        foreach (var p in root.Properties)
        {
            if (p.Name != "objects")
            {
                Error(p.Line, null, null, null, $"unknown key '{p.Name}' (a scene file holds \"objects\")");
                continue;
            }
            if (p.Value.Kind != NodeKind.Array)
            {
                Error(p.Value.Line, null, null, null, $"\"objects\": expected an array of objects, got {p.Value.Describe()}");
                continue;
            }
            foreach (var item in p.Value.Items)
            {
                var objPlan = ParseObject(item, null);
                // Null means ParseObject has already reported the entry, so it is left out and its
                // siblings are still checked.
                if (objPlan is not null) _roots.Add(objPlan);
            }
        }
        // Runs after the last root is added, so a field in the first object can refer to the last
        // one.
        RunPending();
        return _roots;
    }

    /// <summary>Compiles a template file (one object tree); <paramref name="onRoot"/> sees the root before pass two,
    /// so the template's own references to itself resolve.</summary>
    public ObjectPlan? CompileTemplate(ContentNode root, Action<ObjectPlan> onRoot)
    {
        // The null parent path marks this as a file root, which is where ParseObject checks the
        // nesting depth.
        var objPlan = ParseObject(root, null);
        if (objPlan is not null)
        {
            _roots.Add(objPlan);
            onRoot(objPlan);
        }
        RunPending();
        return objPlan;
    }

    private void RunPending()
    {
        // Counts by index and reads Count again each round, so an action that queues another one
        // gets it run in the same pass; a foreach would throw when the list changed.
        for (int i = 0; i < _pending.Count; i++) _pending[i]();
        // Emptying the queue lets this be called again, through RunPendingNow for instance,
        // without converting the same values twice and adding them to their plans a second time.
        _pending.Clear();
    }

    // ------------------------------------------------------------------------------------------------
    // Pass one: objects
    // ------------------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ObjectPlan? ParseObject(ContentNode node, string? parentPath)
    {
        // A node that is not an object is the one case that gives null. Other problems are
        // reported and leave a usable plan, if need be with the name "?", so that the components
        // and children below it are still checked.
        if (node.Kind != NodeKind.Object)
        {
            Error(node.Line, parentPath, null, null, $"expected an object, got {node.Describe()}");
            return null;
        }
        // Read ahead of the property loop because keys may come in any order, while the default
        // name, the path in error messages and the set of allowed keys depend on whether this is
        // an instance.
        var templateNode = node.Get("template");
        TemplateEntry? template = null;
        bool badTemplate = false;
        if (templateNode is not null)
        {
            template = ResolveInstanceTemplate(templateNode, parentPath);
            // Remembers that "template" was given but could not be used, so the plan can be marked
            // further down, once it exists.
            badTemplate = template is null;
        }

        // The name comes from the first source that has one: the "name" key, the root of the
        // template, then the last part of the template's name. With "enemies/Bat" as a template
        // whose root could not be read, the object is called "Bat". A '/' is refused because
        // ResolvePath splits paths on it.
        var nameNode = node.Get("name");
        string name;
        if (nameNode is { Kind: NodeKind.String } && nameNode.Text.Length > 0 && !nameNode.Text.Contains('/')) name = nameNode.Text;
        else if (nameNode is not null)
        {
            // The object has no usable name yet, so the message shows its place as "Ship/?" under
            // a parent "Ship", or "?" at the root.
            string shown = parentPath is null ? "?" : parentPath + "/?";
            Error(nameNode.Line, shown, null, "name", nameNode.Kind == NodeKind.String
                ? "a name must not be empty or contain '/'"
                : $"expected a text, got {nameNode.Describe()}");
            name = "?";
        }
        else if (template?.Root is not null) name = template.Root.Name;
        else if (templateNode is { Kind: NodeKind.String }) name = LastSegment(templateNode.Text);
        else
        {
            Error(node.Line, parentPath, null, null, "an object needs a \"name\"");
            name = "?";
        }

        // Names joined by '/', such as "Ship/Gun" for a child "Gun" of the root "Ship". Error
        // messages show this path, and "ref" values are written in the same form.
        string path = parentPath is null ? name : parentPath + "/" + name;
        var objPlan = new ObjectPlan(name, path, node.Line) { Template = template };
        if (badTemplate) objPlan.Template = new TemplateEntry("?", "?", "?"); // stands for a template that failed
        // The first of two equal keys wins and the second is reported. This agrees with
        // ContentNode.Get, which also returns the first, so "name" and "template" as read above
        // are the ones that count.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var keys = templateNode is null ? ObjectKeys : InstanceKeys;
        foreach (var p in node.Properties)
        {
            if (!seen.Add(p.Name))
            {
                Error(p.Line, path, null, p.Name, "given twice");
                continue;
            }
            switch (p.Name)
            {
                // Both were handled before the loop; the case keeps them from being reported as
                // unknown keys.
                case "name" or "template":
                    break;
                case "tag":
                    if (p.Value.Kind == NodeKind.String) objPlan.Tag = p.Value.Text;
                    else Error(p.Value.Line, path, null, "tag", $"expected a text, got {p.Value.Describe()}");
                    break;
                case "layer":
                    if (IntegerIn(p.Value, 0, 31, out long layer)) objPlan.Layer = (int)layer;
                    else Error(p.Value.Line, path, null, "layer", $"expected an integer from 0 to 31, got {p.Value.Describe()}");
                    break;
                case "active":
                    if (p.Value.Kind is NodeKind.True or NodeKind.False) objPlan.Active = p.Value.Kind == NodeKind.True;
                    else Error(p.Value.Line, path, null, "active", $"expected true or false, got {p.Value.Describe()}");
                    break;
                case "transform":
                    ParseTransform(p.Value, objPlan);
                    break;
                // The "when" guards split plain objects from template instances. A key used on the
                // wrong sort falls past its guarded case to the unguarded ones below, which
                // explain the mistake, so those have to stay after the guarded cases.
                case "components" when templateNode is null:
                    if (p.Value.Kind != NodeKind.Array) Error(p.Value.Line, path, null, "components", $"expected an array of components, got {p.Value.Describe()}");
                    else foreach (var c in p.Value.Items) ParseComponent(c, objPlan);
                    break;
                case "children" when templateNode is null:
                    if (p.Value.Kind != NodeKind.Array) Error(p.Value.Line, path, null, "children", $"expected an array of objects, got {p.Value.Describe()}");
                    else
                    {
                        foreach (var c in p.Value.Items)
                        {
                            // Passes this object's path down, so the child builds its own from it.
                            // A null child was already reported and is left out.
                            var child = ParseObject(c, path);
                            if (child is null) continue;
                            objPlan.Children.Add(child);
                            // An object is one level higher than its highest child: children of
                            // height 1 and 3 make it at least 4. Heights are final when
                            // ParseObject returns, so they add up from the leaves to the root.
                            objPlan.Height = Math.Max(objPlan.Height, child.Height + 1);
                        }
                    }
                    break;
                case "overrides" when templateNode is not null:
                    ParseOverrides(p.Value, objPlan);
                    break;
                case "components" or "children":
                    Error(p.Line, path, null, p.Name, "a template instance cannot add components or children; give field values in \"overrides\" or change the template");
                    break;
                case "overrides":
                    Error(p.Line, path, null, p.Name, "only a template instance takes \"overrides\"");
                    break;
                default:
                    Error(p.Line, path, null, p.Name, "unknown key" + DidYouMean(p.Name, keys));
                    break;
            }
        }
        // An instance has no children of its own in the file, so its height is that of the
        // template's tree. In this way the levels inside templates count in the objects that hold
        // the instance.
        if (template?.Root is { } templateRoot) objPlan.Height = templateRoot.Height;
        // Checked at the file root alone, whose height covers the whole tree, so a tree that is
        // too deep gives one error and not one for each level.
        if (parentPath is null && objPlan.Height > ContentLibrary.MaxNestingDepth)
            Error(node.Line, path, null, null, $"objects nest {objPlan.Height} deep, counting the objects of the templates placed in it; at most {ContentLibrary.MaxNestingDepth} are allowed");
        return objPlan;
    }

    // Templates placed in templates are read inside each other; past the limit that is an error, not a stack overflow.
    private bool TooDeep(ContentNode node, string? path, string? field)
    {
        // Has to be asked before CompileTemplate is called, because that call is what goes one
        // template deeper. True means the error is already reported and the caller just gives up.
        if (_library.TemplateDepth < ContentLibrary.MaxNestingDepth) return false;
        Error(node.Line, path, null, field, $"templates are placed inside each other more than {ContentLibrary.MaxNestingDepth} deep");
        return true;
    }

    /// <summary>
    /// Null tells ParseObject that the template cannot be used and that the reason is reported. An
    /// entry that is returned may still have no Root, when the template was found but its own file
    /// has errors, so callers test Root before using it.
    /// </summary>
    private TemplateEntry? ResolveInstanceTemplate(ContentNode node, string? parentPath)
    {
        if (node.Kind != NodeKind.String)
        {
            Error(node.Line, parentPath, null, "template", $"expected a template name, got {node.Describe()}");
            return null;
        }
        if (TooDeep(node, parentPath, "template")) return null;
        var entry = _library.CompileTemplate(node.Text);
        if (entry is null)
        {
            Error(node.Line, parentPath, null, "template", $"unknown template '{node.Text}'" + DidYouMean(node.Text, _library.TemplateNames));
            return null;
        }
        // Noted as used before the check for cycles, so a template that is refused just below
        // still counts among those this file depends on.
        Uses.Add(entry);
        // An entry that is compiling and has no Root yet is still in its own pass one, further up
        // the call chain. Placing it here would put the template inside itself without end. A
        // reference to it from a field is a different matter and is handled in ReferenceValue.
        if (entry.Compiling && entry.Root is null)
        {
            Error(node.Line, parentPath, null, "template", $"template '{node.Text}' cannot be placed here: it contains this template");
            return null;
        }
        return entry;
    }

    /// <summary>
    /// Each key is applied on its own: a bad "scale" is reported and leaves the plan's scale as it
    /// was, while a good "position" beside it still counts.
    /// </summary>
    private void ParseTransform(ContentNode node, ObjectPlan objPlan)
    {
        if (node.Kind != NodeKind.Object)
        {
            Error(node.Line, objPlan.Path, null, "transform", $"expected an object with position, rotation and scale, got {node.Describe()}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in node.Properties)
        {
            string field = "transform." + p.Name;
            if (!seen.Add(p.Name)) { Error(p.Line, objPlan.Path, null, field, "given twice"); continue; }
            var v = p.Value;
            switch (p.Name)
            {
                case "position":
                    // Z may be left out: [3, 4] gives (3, 4, 0).
                    if (Floats(v, 2, 3) is { } pos) objPlan.Position = new Vector3(pos[0], pos[1], pos.Length > 2 ? pos[2] : 0f);
                    else Error(v.Line, objPlan.Path, null, field, $"expected [x, y, z], got {DescribeShape(v)}");
                    break;
                case "rotation":
                    // A single number turns about the z axis: 90 is the same as [0, 0, 90].
                    if (v.IsNumber) objPlan.Rotation = Rotations.FromEuler(0f, 0f, (float)v.Number);
                    else if (Floats(v, 3, 3) is { } rot) objPlan.Rotation = Rotations.FromEuler(rot[0], rot[1], rot[2]);
                    else Error(v.Line, objPlan.Path, null, field, $"expected Euler degrees [x, y, z], got {DescribeShape(v)}");
                    break;
                case "scale":
                    // A single number scales evenly, so 2 gives (2, 2, 2). With two numbers z is
                    // 1, not 0 as for a position, because a scale of 0 would flatten the object:
                    // [2, 3] gives (2, 3, 1).
                    if (v.IsNumber) objPlan.Scale = new Vector3((float)v.Number);
                    else if (Floats(v, 2, 3) is { } sc) objPlan.Scale = new Vector3(sc[0], sc[1], sc.Length > 2 ? sc[2] : 1f);
                    else Error(v.Line, objPlan.Path, null, field, $"expected [x, y, z] or one number, got {DescribeShape(v)}");
                    break;
                default:
                    Error(p.Line, objPlan.Path, null, field, "unknown key" + DidYouMean(p.Name, TransformKeys));
                    break;
            }
        }
    }

    /// <summary>
    /// Settles the component's type now and leaves its fields to pass two. Each early return also
    /// records the object in _unknownComponents, so that references to the refused component do not
    /// add a second error for the same mistake.
    /// </summary>
    private void ParseComponent(ContentNode node, ObjectPlan objPlan)
    {
        if (node.Kind != NodeKind.Object)
        {
            Error(node.Line, objPlan.Path, null, "components", $"expected a component object, got {node.Describe()}");
            _unknownComponents.Add(objPlan);
            return;
        }
        var typeNode = node.Get("type");
        // The pattern fails for an absent "type" as well as for one that is not a text; the
        // message below tells the two apart.
        if (typeNode is not { Kind: NodeKind.String })
        {
            Error(typeNode?.Line ?? node.Line, objPlan.Path, null, null, typeNode is null
                ? "a component needs a \"type\""
                : $"a component's \"type\" must be a type name, got {typeNode.Describe()}");
            _unknownComponents.Add(objPlan);
            return;
        }
        var type = ComponentTypes.Find(typeNode.Text, out string? problem);
        if (type is null)
        {
            Error(typeNode.Line, objPlan.Path, typeNode.Text, null, problem!);
            _unknownComponents.Add(objPlan);
            return;
        }
        var plan = TypePlan.For(type);
        if (!plan.CanMake)
        {
            Error(typeNode.Line, objPlan.Path, type.Name, null, $"'{type.Name}' has no parameterless constructor, so files cannot create it");
            _unknownComponents.Add(objPlan);
            return;
        }
        // The plan joins the list while it still has no values. References and overrides store a
        // component's index, so the list has to be complete and in file order before the first
        // field is converted.
        var comp = new ComponentPlan(type, plan, node);
        objPlan.Components.Add(comp);
        _pending.Add(() => CompileComponentFields(objPlan, comp));
    }

    /// <summary>
    /// Only splits the keys and queues the rest; whether the named object and component exist is
    /// looked up later, in CompileOverride.
    /// </summary>
    private void ParseOverrides(ContentNode node, ObjectPlan instance)
    {
        if (node.Kind != NodeKind.Object)
        {
            Error(node.Line, instance.Path, null, "overrides", $"expected an object of component types and their fields, got {node.Describe()}");
            return;
        }
        foreach (var p in node.Properties)
        {
            // The part after the last '/' is the component type and the part before it the path
            // inside the template. "Turret/Barrel/Gun" means the Gun on Turret/Barrel, while plain
            // "Gun", with no slash, has a null SubPath and means the template's root.
            int slash = p.Name.LastIndexOf('/');
            var o = new OverridePlan(slash < 0 ? null : p.Name[..slash], slash < 0 ? p.Name : p.Name[(slash + 1)..], p.Value, p.Line);
            instance.Overrides.Add(o);
            _pending.Add(() => CompileOverride(instance, o));
        }
    }

    // ------------------------------------------------------------------------------------------------
    // Pass two: fields
    // ------------------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CompileComponentFields(ObjectPlan objPlan, ComponentPlan comp)
    {
        // Fills the plan that ParseComponent listed. A field that fails is left out and the
        // remaining fields are still converted, so one run reports the errors of the whole
        // component.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool typeRead = false;
        foreach (var p in comp.Node.Properties)
        {
            // The first "type" names the component; a second one sets a field called "type" (a light's kind, say).
            if (p.Name == "type" && !typeRead) { typeRead = true; continue; }
            if (!seen.Add(p.Name)) { Error(p.Line, objPlan.Path, comp.Type.Name, p.Name, "given twice"); continue; }
            // Taken as the component's on/off switch and never looked up as a field.
            // CompileOverride has no such case, so "enabled" in an override goes through
            // CompileField like any other name.
            if (p.Name == "enabled")
            {
                if (p.Value.Kind is NodeKind.True or NodeKind.False) comp.Enabled = p.Value.Kind == NodeKind.True;
                else Error(p.Value.Line, objPlan.Path, comp.Type.Name, "enabled", $"expected true or false, got {p.Value.Describe()}");
                continue;
            }
            var fv = CompileField(comp.Plan, p, new Site(objPlan.Path, comp.Type.Name, p.Name));
            if (fv is { } v) comp.Values.Add(v);
        }
        // Comes after the loop because AttachLevel reads the file name from the values that were
        // just converted.
        if (comp.Type == typeof(Levels.Level)) AttachLevel(objPlan, comp);
    }

    // A level component brings the layers and objects of its level file as children of its object.
    private void AttachLevel(ObjectPlan objPlan, ComponentPlan comp)
    {
        // LevelRoots holds a single entry, so a second level component would replace the first
        // one's objects.
        if (objPlan.LevelRoots is not null)
        {
            Error(comp.Node.Line, objPlan.Path, comp.Type.Name, null, "an object holds one level; put the second on an object of its own");
            return;
        }
        string? file = null;
        // Errors point at the component until a "file" key is found, and then at the line of that
        // key.
        int line = comp.Node.Line;
        foreach (var v in comp.Values)
        {
            // Takes the converted value, not the JSON node, so the name has already passed the
            // checks of CompileField. A null value does not match the pattern and ends in the
            // error below.
            if (v.Field.Name == "file" && v.Value is ConstantValue { Value: string f }) file = f;
        }
        foreach (var p in comp.Node.Properties) if (p.Name == "file") line = p.Line;
        if (string.IsNullOrEmpty(file))
        {
            Error(line, objPlan.Path, comp.Type.Name, "file", "a level needs its \"file\" (\"levels/Name.tmj\")");
            return;
        }
        var entry = _library.CompileLevel(file, out string? problem);
        if (entry is null)
        {
            Error(line, objPlan.Path, comp.Type.Name, "file", problem!);
            return;
        }
        Levels.Add(entry);
        objPlan.LevelRoots = entry;
    }

    /// <summary>
    /// Finds the object and component that an override means and writes the result into the
    /// OverridePlan itself: ComponentIndex, Plan and Values. If the lookup fails, Plan stays null
    /// and Values stays empty.
    /// </summary>
    private void CompileOverride(ObjectPlan instance, OverridePlan o)
    {
        // An unknown instance has no tree to search, so its overrides are skipped without adding
        // further errors.
        if (instance.IsUnknown) return;
        string shownPath = o.SubPath is null ? instance.Path : instance.Path + "/" + o.SubPath;
        var target = instance;
        if (o.SubPath is not null)
        {
            // Goes down one name at a time from the instance. If any step fails, the message names
            // the whole sub-path at the instance, since that is what the author of the file wrote.
            foreach (var part in o.SubPath.Split('/'))
            {
                var next = FindChild(target, part);
                if (next is null)
                {
                    Error(o.Line, instance.Path, null, "overrides", $"the template has no object '{o.SubPath}'");
                    return;
                }
                target = next;
                if (target.IsUnknown) return;
            }
        }
        var comps = target.EffectiveComponents;
        // The first component whose name matches gets the override, so with two components of one
        // type the second cannot be reached this way. The index counts within EffectiveComponents.
        for (int i = 0; i < comps.Count; i++)
        {
            if (!NameMatches(comps[i].Type, o.TypeName)) continue;
            o.ComponentIndex = i;
            o.Plan = comps[i].Plan;
            break;
        }
        // Plan doubles as the "found" flag: it is set in the loop above only on a match.
        if (o.Plan is null)
        {
            Error(o.Line, shownPath, o.TypeName, null, $"the template's object '{target.Name}' has no component '{o.TypeName}'");
            return;
        }
        if (o.Node.Kind != NodeKind.Object)
        {
            Error(o.Node.Line, shownPath, o.Plan.Type.Name, null, $"expected an object of field values, got {o.Node.Describe()}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.Node.Properties)
        {
            if (!seen.Add(p.Name)) { Error(p.Line, shownPath, o.Plan.Type.Name, p.Name, "given twice"); continue; }
            // The site uses the path of the inner object, so an error reads "Ship/Turret/Barrel"
            // and not just "Ship".
            var fv = CompileField(o.Plan, p, new Site(shownPath, o.Plan.Type.Name, p.Name));
            if (fv is { } v) o.Values.Add(v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private FieldValue? CompileField(TypePlan plan, ContentProperty p, Site site)
    {
        // Shared by components, overrides and nested records. A null result means the caller has
        // no value to store, either because an error was added or because the value depends on
        // something that is already known to be broken.
        var field = plan.Field(p.Name);
        if (field is null)
        {
            // Reflection is used here only to choose the message: a field that exists but is not
            // in the plan gets its own explanation, while a name that is not found is treated as a
            // likely typing mistake and gets a hint.
            bool exists = plan.Type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is not null;
            Error(p.Line, site.Path, site.Component, site.Field, exists
                ? "this field is run-time state, not editor-set, so files cannot set it"
                : "unknown field" + DidYouMean(p.Name, plan.FieldNames));
            return null;
        }
        var value = Convert(p.Value, field.FieldType, site);
        // Runs after Convert because it needs the finished text. The attribute lookup stands last,
        // so it is made only for a text that is not a known layer; an ordinary text field without
        // the attribute passes unchanged.
        if (value is ConstantValue { Value: string layer } && !SortingLayers.IsKnown(layer) && field.Field.IsDefined(typeof(SortingLayerNameAttribute), false))
        {
            Fail(site, p.Value, $"unknown sorting layer '{layer}' (the layers are {string.Join(", ", SortingLayers.Names)})" + DidYouMean(layer, SortingLayers.Names));
            return null;
        }
        return value is null ? null : new FieldValue(field, value);
    }

    /// <summary>The value for a field of <paramref name="t"/>, or null after reporting why the node does not fit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ValuePlan? Convert(ContentNode n, Type t, Site s)
    {
        // Null is settled first: reference types and nullable value types accept it, other value
        // types do not. After that a nullable type is replaced by the type inside it, so the tests
        // below see int and never int?.
        var underlying = Nullable.GetUnderlyingType(t);
        if (n.Kind == NodeKind.Null)
        {
            if (!t.IsValueType || underlying is not null) return ConstantValue.Null;
            return Fail(s, n, $"expected {Expected(t)}, got null");
        }
        if (underlying is not null) t = underlying;

        if (t == typeof(bool))
            return n.Kind is NodeKind.True or NodeKind.False ? new ConstantValue(n.Kind == NodeKind.True) : Fail(s, n, $"expected true or false, got {n.Describe()}");
        if (IsInteger(t)) return IntegerValue(n, t, s);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            if (!n.IsNumber) return Fail(s, n, $"expected a number, got {n.Describe()}");
            if (t == typeof(float)) return new ConstantValue((float)n.Number);
            if (t == typeof(double)) return new ConstantValue(n.Number);
            // Parsed from the raw text and not through Number, because a double keeps about 17
            // digits and would lose the later ones of a long decimal.
            return new ConstantValue(decimal.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture));
        }
        if (t == typeof(string))
            return n.Kind == NodeKind.String ? new ConstantValue(n.Text) : Fail(s, n, $"expected a text, got {n.Describe()}");
        if (t.IsEnum) return EnumValue(n, t, s);
        if (t == typeof(Vector2)) return Floats(n, 2, 2) is { } v2 ? new ConstantValue(new Vector2(v2[0], v2[1])) : Fail(s, n, $"expected [x, y], got {DescribeShape(n)}");
        if (t == typeof(Vector3)) return Floats(n, 3, 3) is { } v3 ? new ConstantValue(new Vector3(v3[0], v3[1], v3[2])) : Fail(s, n, $"expected [x, y, z], got {DescribeShape(n)}");
        if (t == typeof(Vector4)) return Floats(n, 4, 4) is { } v4 ? new ConstantValue(new Vector4(v4[0], v4[1], v4[2], v4[3])) : Fail(s, n, $"expected [x, y, z, w], got {DescribeShape(n)}");
        // A rotation is written as three angles in degrees, not as the four parts of a quaternion.
        if (t == typeof(Quaternion))
            return Floats(n, 3, 3) is { } e ? new ConstantValue(Rotations.FromEuler(e[0], e[1], e[2])) : Fail(s, n, $"expected Euler degrees [x, y, z], got {DescribeShape(n)}");
        if (t == typeof(Color)) return ColorValue(n, s);
        if (t == typeof(Color32)) return Color32Value(n, s);
        // From here the tests go from special to general: event, image, asset, reference,
        // collection and finally record, which takes nearly any concrete type that is left. A new
        // special type has to be tested before the general case that would also accept it.
        if (EventArguments(t) is { } eventArgs) return EventValue(n, s, t, eventArgs);

        // Here the keys of the node help to choose, because a field of an interface type may be
        // filled by an image, an asset or a component. A "ref" key rules out the image reading,
        // and the node goes on to the tests below.
        if (n.Kind == NodeKind.Object && !t.IsValueType && n.Get("image") is not null && n.Get("ref") is null) return ImageValueOf(n, t, s);
        if (n.Kind == NodeKind.Object && !t.IsValueType && (n.Get("recipe") is not null || n.Get("controller") is not null)) return AssetValueOf(n, t, s);
        if (IsReferenceField(t)) return ReferenceValue(n, t, s);
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) return Fail(s, n, $"a field of type {t.Name} cannot be set from a file");
            return ItemsValue(n, t, t.GetElementType()!, s);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ItemsValue(n, t, t.GetGenericArguments()[0], s);
        if (IsRecord(t)) return RecordValueOf(n, t, s);
        return Fail(s, n, $"a field of type {t.Name} cannot be set from a file");
    }

    private ValuePlan? IntegerValue(ContentNode n, Type t, Site s)
    {
        // The range is checked in decimal, which holds the limits of both long and ulong exactly,
        // so one comparison serves all eight types.
        var (min, max) = IntegerRange(t);
        // Decided by how the number is written: 5 is an integer, 5.0 and 1e3 are not, even though
        // their values are whole.
        bool integral = n.IsNumber && n.Text.IndexOfAny(new[] { '.', 'e', 'E' }) < 0;
        // ChangeType boxes the value as exactly the field's type. A number with too many digits
        // for decimal fails TryParse and gets the range message like any other that is out of
        // range: 300 for a byte reads "from 0 to 255".
        if (integral && decimal.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var d) && d >= min && d <= max)
            return new ConstantValue(System.Convert.ChangeType(d, t, CultureInfo.InvariantCulture));
        if (integral) return Fail(s, n, $"expected an integer from {min} to {max}, got {n.Describe()}");
        return Fail(s, n, $"expected an integer, got {n.Describe()}");
    }

    private ValuePlan? EnumValue(ContentNode n, Type t, Site s)
    {
        var names = Enum.GetNames(t);
        // The name has to match exactly, including case. Looking it up before Enum.Parse matters,
        // because Parse would also accept texts such as "3" or "A, B".
        if (n.Kind == NodeKind.String && Array.IndexOf(names, n.Text) >= 0) return new ConstantValue(Enum.Parse(t, n.Text));
        string got = n.Describe();
        // Up to 12 names are listed in full; a longer enum gets the closest name as a hint,
        // provided the value was a text.
        if (names.Length <= 12) return Fail(s, n, $"expected one of {string.Join(", ", names)}, got {got}");
        return Fail(s, n, $"expected a {t.Name} name, got {got}" + (n.Kind == NodeKind.String ? DidYouMean(n.Text, names) : ""));
    }

    /// <summary>
    /// Takes a hex text or an array of 3 or 4 numbers. A channel outside 0 to 1 is an error and is
    /// not clamped, so [255, 0, 0], written in the 0 to 255 form, is caught.
    /// </summary>
    private ValuePlan? ColorValue(ContentNode n, Site s)
    {
        const string expected = "a colour ([r, g, b], [r, g, b, a] from 0 to 1, \"#rrggbb\" or \"#rrggbbaa\")";
        // The '#' is asked for here in addition to TryFromHex, so the result does not depend on
        // whether that method accepts a text without it.
        if (n.Kind == NodeKind.String)
            return Color.TryFromHex(n.Text, out var hex) && n.Text.StartsWith('#') ? new ConstantValue(hex) : Fail(s, n, $"expected {expected}, got {n.Describe()}");
        if (Floats(n, 3, 4) is not { } c) return Fail(s, n, $"expected {expected}, got {DescribeShape(n)}");
        foreach (var channel in c)
        {
            if (channel is < 0f or > 1f) return Fail(s, n, $"colour channels go from 0 to 1, got {channel.ToString(CultureInfo.InvariantCulture)}");
        }
        // Alpha is 1 when just three channels are given.
        return new ConstantValue(new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f));
    }

    /// <summary>
    /// Arrays hold whole numbers from 0 to 255 here, unlike ColorValue. A hex text is read as a
    /// float colour first and brought back to bytes by ToByte.
    /// </summary>
    private ValuePlan? Color32Value(ContentNode n, Site s)
    {
        const string expected = "a colour ([r, g, b], [r, g, b, a] from 0 to 255, \"#rrggbb\" or \"#rrggbbaa\")";
        if (n.Kind == NodeKind.String)
        {
            if (!n.Text.StartsWith('#') || !Color.TryFromHex(n.Text, out var hex)) return Fail(s, n, $"expected {expected}, got {n.Describe()}");
            return new ConstantValue(new Color32(ToByte(hex.r), ToByte(hex.g), ToByte(hex.b), ToByte(hex.a)));
        }
        if (n.Kind != NodeKind.Array || n.Items.Count is < 3 or > 4) return Fail(s, n, $"expected {expected}, got {DescribeShape(n)}");
        // Alpha starts at 255, and an array of three items leaves it that way: [255, 128, 0] gives
        // (255, 128, 0, 255).
        var bytes = new byte[4] { 0, 0, 0, 255 };
        for (int i = 0; i < n.Items.Count; i++)
        {
            if (!IntegerIn(n.Items[i], 0, 255, out long v)) return Fail(s, n, $"expected {expected}, got {n.Items[i].Describe()} at index {i}");
            bytes[i] = (byte)v;
        }
        return new ConstantValue(new Color32(bytes[0], bytes[1], bytes[2], bytes[3]));
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut off the fraction: 0.5 becomes 127.5 and
    /// then 128. The clamp comes before the narrowing to byte, so a value above 1 gives 255 and
    /// does not wrap around.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Serves arrays and lists. An empty JSON array is valid and gives a plan with no items.
    /// </summary>
    private ValuePlan? ItemsValue(ContentNode n, Type collectionType, Type elementType, Site s)
    {
        if (n.Kind != NodeKind.Array) return Fail(s, n, $"expected an array, got {n.Describe()}");
        var items = new ValuePlan[n.Items.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            // The index goes into the field name, so an error in the third item of "waves" shows
            // as "waves[2]".
            var item = Convert(n.Items[i], elementType, s with { Field = $"{s.Field}[{i}]" });
            if (item is null) ok = false;
            else items[i] = item;
        }
        // The loop continues after a bad item so that the others are checked too. The slots of
        // failed items are still null, which is why the array must not leave this method unless
        // all went well.
        if (!ok) return null;
        return collectionType.IsArray ? new ArrayValue(elementType, items) : new ListValue(TypePlan.For(collectionType), items);
    }

    /// <summary>
    /// Builds a nested object field by field through CompileField, which leads back to Convert, so
    /// records may hold records and lists. Field names grow with the depth, as in "stats.speed".
    /// </summary>
    private ValuePlan? RecordValueOf(ContentNode n, Type t, Site s)
    {
        if (n.Kind != NodeKind.Object) return Fail(s, n, $"expected an object with the fields of {t.Name}, got {n.Describe()}");
        var plan = TypePlan.For(t);
        if (!plan.CanMake) return Fail(s, n, $"'{t.Name}' has no parameterless constructor, so files cannot create it");
        var values = new List<FieldValue>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool ok = true;
        foreach (var p in n.Properties)
        {
            var site = s with { Field = $"{s.Field}.{p.Name}" };
            if (!seen.Add(p.Name)) { Error(p.Line, site.Path, site.Component, site.Field, "given twice"); ok = false; continue; }
            var fv = CompileField(plan, p, site);
            if (fv is { } v) values.Add(v);
            else ok = false;
        }
        // All or nothing: one bad field drops the whole record, whereas a component keeps its good
        // fields.
        return ok ? new RecordValue(plan, values.ToArray()) : null;
    }

    private ValuePlan? AssetValueOf(ContentNode n, Type t, Site s)
    {
        // The single key is itself the asset kind, so a second key would leave the kind unclear
        // and is refused.
        if (n.Properties.Count != 1 || n.Properties[0].Value.Kind != NodeKind.String)
            return Fail(s, n, "an asset is written {\"recipe\": \"Name\"} or {\"controller\": \"Name\"}");
        string kind = n.Properties[0].Name, name = n.Properties[0].Value.Text;
        // Looked up while compiling, so a wrong name is reported with its line in the file. The
        // field's type takes part in the lookup.
        var resolver = _library.Assets.Find(kind, name, t);
        if (resolver is null) return Fail(s, n, $"unknown {kind} '{name}' for a field of type {t.Name}");
        return new AssetValue(resolver, kind, name, t);
    }

    /// <summary>
    /// Both the check for allowed keys and the source of the hints.
    /// </summary>
    private static readonly string[] ImageKeys = { "image", "pixelsPerUnit", "pivot", "grid", "names" };

    // A PNG file of the content folder: {"image": "art/hero.png"} for a texture, a sprite (the whole picture) or, with
    // "grid": [w, h], a sprite sheet; "pixelsPerUnit" (16) and "pivot" ([0.5, 0.5]) shape the sprites.
    private ValuePlan? ImageValueOf(ContentNode n, Type t, Site s)
    {
        foreach (var p in n.Properties)
            if (Array.IndexOf(ImageKeys, p.Name) < 0) return Fail(s, p.Value, $"unknown key '{p.Name}' in an image" + DidYouMean(p.Name, ImageKeys));
        // Asks whether the field could hold each kind of result. A field declared with a shared
        // base type may accept more than one; the grid key and the order of tests further down
        // then decide.
        bool texture = t.IsAssignableFrom(typeof(Texture)), sprite = t.IsAssignableFrom(typeof(Sprite)), sheet = t.IsAssignableFrom(typeof(SpriteSheet));
        // A field of type object would accept all three, which says nothing about the one that is
        // wanted, so it is refused.
        if (t == typeof(object) || !(texture || sprite || sheet)) return Fail(s, n, $"an image fills a Texture, Sprite or SpriteSheet field, not one of type {t.Name}");
        var file = n.Get("image")!;
        if (file.Kind != NodeKind.String || file.Text.Length == 0) return Fail(s, file, $"\"image\" names a PNG file of the content folder, got {file.Describe()}");
        float ppu = 16f;
        if (n.Get("pixelsPerUnit") is { } ppuNode)
        {
            if (!ppuNode.IsNumber || ppuNode.Number <= 0) return Fail(s, ppuNode, $"\"pixelsPerUnit\" must be a number above 0, got {ppuNode.Describe()}");
            ppu = (float)ppuNode.Number;
        }
        var pivot = new Vector2(0.5f, 0.5f);
        if (n.Get("pivot") is { } pivotNode)
        {
            if (Floats(pivotNode, 2, 2) is not { } pv) return Fail(s, pivotNode, $"\"pivot\" is [x, y] (0..1 of the picture, 0,0 bottom-left), got {DescribeShape(pivotNode)}");
            pivot = new Vector2(pv[0], pv[1]);
        }
        var gridNode = n.Get("grid");
        // The fit between grid and field is settled before the picture is fetched, so these
        // mistakes are reported even if the picture cannot be read.
        if (gridNode is not null && !sheet) return Fail(s, gridNode, $"\"grid\" cuts a sprite sheet; a field of type {t.Name} takes the whole picture");
        if (gridNode is null && !texture && !sprite) return Fail(s, n, "a sprite sheet field needs \"grid\": [width, height] of its frames in pixels");
        var image = _library.Image(file.Text, out string? problem);
        if (image is null) return Fail(s, file, problem!);
        // Without a grid the whole picture is used, as a texture if the field can hold one and as
        // a sprite otherwise. A field that takes neither was turned away above.
        if (gridNode is null) return new ConstantValue(texture ? image : _library.SpriteOf(image, ppu, pivot));
        // Frame sizes are read as floats, so whole numbers have to be checked for: [16, 16]
        // passes, while [16.5, 16] and [0, 16] are refused. The casts to int below therefore drop
        // no fraction.
        if (Floats(gridNode, 2, 2) is not { } grid || grid[0] < 1 || grid[1] < 1 || grid[0] != MathF.Floor(grid[0]) || grid[1] != MathF.Floor(grid[1]))
            return Fail(s, gridNode, $"\"grid\" is [width, height] of a frame in whole pixels, got {DescribeShape(gridNode)}");
        List<string>? names = null;
        if (n.Get("names") is { } namesNode)
        {
            if (namesNode.Kind != NodeKind.Array || namesNode.Items.Exists(i => i.Kind != NodeKind.String || i.Text.Length == 0))
                return Fail(s, namesNode, "\"names\" is an array of frame names, in grid order");
            names = namesNode.Items.ConvertAll(i => i.Text);
            if (names.Distinct().Count() != names.Count) return Fail(s, namesNode, "\"names\" names a frame twice");
        }
        SpriteSheet made;
        // An ArgumentException from building the sheet becomes an ordinary error with a line
        // number, so the remaining fields of the file are still compiled.
        try { made = _library.SheetOf(image, (int)grid[0], (int)grid[1], ppu, pivot, names); }
        catch (ArgumentException ex) { return Fail(s, n, ex.Message); }
        // Happens when a frame is larger than the picture, such as a 32×32 grid on a 16×16 image.
        if (made.Frames.Count == 0) return Fail(s, gridNode, $"no {(int)grid[0]}×{(int)grid[1]} frame fits in the {image.Width}×{image.Height} picture");
        return new ConstantValue(made);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ValuePlan? ReferenceValue(ContentNode n, Type t, Site s)
    {
        // Gives a TemplateRefValue for "template" and an ObjectRefValue for "ref". Both carry an
        // index into the target's EffectiveComponents, or -1 when the field takes the object or
        // its transform.
        if (n.Kind != NodeKind.Object || (n.Get("ref") is null && n.Get("template") is null))
            return Fail(s, n, $"expected a reference ({{\"ref\": \"path\"}}{(t == typeof(SceneObject) ? " or {\"template\": \"name\"}" : "")}), got {n.Describe()}");
        string? componentName = null;
        foreach (var p in n.Properties)
        {
            if (p.Name is not ("ref" or "template" or "component"))
                return Fail(s, n, $"unknown key '{p.Name}' in a reference (it takes \"ref\" or \"template\", and \"component\")");
            // After this loop every value in the node is known to be a text, so the code below can
            // read Text without testing the kind again.
            if (p.Value.Kind != NodeKind.String) return Fail(s, p.Value, $"\"{p.Name}\" must be a text, got {p.Value.Describe()}");
            if (p.Name == "component") componentName = p.Value.Text;
        }
        if (n.Get("ref") is not null && n.Get("template") is not null) return Fail(s, n, "a reference takes \"ref\" or \"template\", not both");
        if (componentName is not null && (t == typeof(SceneObject) || t == typeof(Transform)))
            return Fail(s, n, $"a field of type {t.Name} takes the object itself, not a component");

        if (n.Get("template") is { } templateNode)
        {
            // The same limit as in TooDeep, asked here as well because a reference also makes the
            // library compile the template. Fail is used so that the error names the field.
            if (_library.TemplateDepth >= ContentLibrary.MaxNestingDepth)
                return Fail(s, templateNode, $"templates are placed inside each other more than {ContentLibrary.MaxNestingDepth} deep");
            var entry = _library.CompileTemplate(templateNode.Text);
            if (entry is null) return Fail(s, templateNode, $"unknown template '{templateNode.Text}'" + DidYouMean(templateNode.Text, _library.TemplateNames));
            Uses.Add(entry);
            // Neither of these two cases looks into the template's tree, so they work even while
            // the template is still being read. Two templates can refer to each other this way.
            if (t == typeof(SceneObject)) return new TemplateRefValue(entry, RefKind.Object, -1);
            if (t == typeof(Transform)) return new TemplateRefValue(entry, RefKind.Transform, -1);
            // A component is stored as an index, and that needs the tree. While the template is
            // still compiling there is nothing to choose from yet.
            if (entry.Root is null)
            {
                if (entry.Compiling) return Fail(s, n, $"template '{entry.Name}' is still being read here (the templates contain each other), so a component of it cannot be chosen");
                return null; // the template's own errors say why
            }
            // A component that seems absent may be one the template failed to read, so no choice
            // is made and no further error is added.
            if (entry.Errors.Count > 0) return null;
            int index = PickComponent(entry.Root.EffectiveComponents, t, componentName, $"template '{entry.Name}'", s, n, suppress: false);
            return index < 0 ? null : new TemplateRefValue(entry, RefKind.Component, index);
        }

        string path = n.Get("ref")!.Text;
        var found = ResolvePath(path, out var owner, out var sub, out var target);
        if (found == PathResult.Missing) return Fail(s, n, $"no object '{path}' in this file");
        // The path leads into something that already failed, so whether the object exists cannot
        // be told. The field is dropped without a second message.
        if (found == PathResult.Unknown) return null;
        if (t == typeof(SceneObject)) return new ObjectRefValue(owner!, sub, RefKind.Object, -1);
        if (t == typeof(Transform)) return new ObjectRefValue(owner!, sub, RefKind.Transform, -1);
        int ci = PickComponent(target!.EffectiveComponents, t, componentName, $"'{path}'", s, n, suppress: _unknownComponents.Contains(target));
        return ci < 0 ? null : new ObjectRefValue(owner!, sub, RefKind.Component, ci);
    }

    /// <summary>The index of the component a reference means: the named one, or the first that fits the field.</summary>
    private int PickComponent(List<ComponentPlan> comps, Type fieldType, string? name, string what, Site s, ContentNode n, bool suppress)
    {
        // A name has to pass two tests: its type must fit the field, and the object must have such
        // a component. The component may also be of a derived type, so naming a base class finds
        // the first component that inherits from it. The result is -1 when nothing fits.
        if (name is not null)
        {
            var named = ComponentTypes.Find(name, out string? problem);
            if (named is null) { Fail(s, n, problem!); return -1; }
            if (!fieldType.IsAssignableFrom(named)) { Fail(s, n, $"'{named.Name}' does not fit a field of type {fieldType.Name}"); return -1; }
            for (int i = 0; i < comps.Count; i++) if (named.IsAssignableFrom(comps[i].Type)) return i;
            // Suppress silences just the "has no component" message; an unknown or unfitting name
            // is reported either way.
            if (!suppress) Fail(s, n, $"{what} has no component '{named.Name}'");
            return -1;
        }
        for (int i = 0; i < comps.Count; i++) if (fieldType.IsAssignableFrom(comps[i].Type)) return i;
        if (!suppress) Fail(s, n, $"{what} has no {fieldType.Name} component");
        return -1;
    }

    // A value event passes its value to a target operation that takes one argument of the value's type.
    // The argument types an event field passes to its targets, or null when the type is no event.
    private static Type[]? EventArguments(Type t)
    {
        // An empty array means an event that passes nothing, while null means no event at all, so
        // callers have to keep the two apart.
        if (t == typeof(BoundEvent)) return Type.EmptyTypes;
        // Walks up the base types, so a class derived from BoundEvent<int> is found too and gives
        // int as its one argument.
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            if (!c.IsGenericType) continue;
            var d = c.GetGenericTypeDefinition();
            if (d == typeof(BoundEvent<>) || d == typeof(BoundEvent<,>)) return c.GetGenericArguments();
        }
        return null;
    }

    private static string TypeList(Type[] types)
    {
        var names = new string[types.Length];
        for (int i = 0; i < types.Length; i++) names[i] = types[i].Name;
        return string.Join(", ", names);
    }

    private ValuePlan? EventValue(ContentNode n, Site s, Type eventType, Type[] eventArgs)
    {
        if (n.Kind != NodeKind.Array)
            return Fail(s, n, $"expected a list of event targets [{{\"target\": ..., \"component\": ..., \"operation\": ...}}], got {n.Describe()}");
        // Works like ItemsValue: every target is checked, and one bad target drops the whole event
        // value.
        var bindings = new BindingPlan[n.Items.Count];
        bool ok = true;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = Binding(n.Items[i], s with { Field = $"{s.Field}[{i}]" }, eventArgs);
            if (b is null) ok = false;
            else bindings[i] = b;
        }
        return ok ? new EventValue(bindings, eventType) : null;
    }

    private BindingPlan? Binding(ContentNode n, Site s, Type[] eventArgs)
    {
        if (n.Kind != NodeKind.Object) { Fail(s, n, $"expected an event target {{\"target\", \"component\", \"operation\"}}, got {n.Describe()}"); return null; }
        foreach (var p in n.Properties)
        {
            if (Array.IndexOf(BindingKeys, p.Name) < 0) { Fail(s, n, $"unknown key '{p.Name}' in an event target" + DidYouMean(p.Name, BindingKeys)); return null; }
        }
        // Reads one required key and reports it if it is absent, empty or not a text. The error
        // points at the value when there is one and at the whole target otherwise.
        string? Text(string key)
        {
            var v = n.Get(key);
            if (v is { Kind: NodeKind.String } && v.Text.Length > 0) return v.Text;
            Fail(s, v ?? n, v is null ? $"an event target needs \"{key}\"" : $"\"{key}\" must be a text, got {v.Describe()}");
            return null;
        }
        // All three are read before the test below, so a target that lacks two keys gets two
        // errors at once.
        string? targetPath = Text("target"), componentName = Text("component"), operation = Text("operation");
        if (targetPath is null || componentName is null || operation is null) return null;

        var found = ResolvePath(targetPath, out var owner, out var sub, out var target);
        if (found == PathResult.Missing) { Fail(s, n.Get("target")!, $"no object '{targetPath}' in this file"); return null; }
        if (found == PathResult.Unknown) return null;
        Type? type = null;
        // Uses the first component whose name matches, by the same rule as an override.
        foreach (var c in target!.EffectiveComponents)
        {
            if (NameMatches(c.Type, componentName)) { type = c.Type; break; }
        }
        if (type is null)
        {
            if (!_unknownComponents.Contains(target)) Fail(s, n.Get("component")!, $"'{targetPath}' has no component '{componentName}'");
            return null;
        }

        var argNode = n.Get("argument");
        var opNode = n.Get("operation")!;
        // Collects the public methods that could be meant. With an "argument" these are the ones
        // with one parameter; without it, the ones with none, plus those that take the values the
        // event passes.
        var methods = new List<MethodInfo>();
        MethodInfo? firstMismatch = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != operation || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == (argNode is null ? 0 : 1)) methods.Add(m);
            else if (argNode is null && eventArgs.Length > 0 && EventTargets.Takes(ps, eventArgs)) methods.Add(m);
            else if (argNode is null && firstMismatch is null) firstMismatch = m;
        }
        var refValue = new ObjectRefValue(owner!, sub, RefKind.Object, -1);
        bool named = false;
        // Tells whether the name exists at all, so the messages below can separate a wrong name
        // from wrong arguments.
        foreach (var op in PublicOperations(type)) named |= op == operation;
        if (argNode is null)
        {
            // The plan keeps the operation's name and not a chosen method, so several fitting
            // overloads are no error here.
            if (methods.Count > 0) return new BindingPlan(refValue, type.Name, operation, null);
            if (eventArgs.Length > 0 && firstMismatch is not null)
            {
                var ps = firstMismatch.GetParameters();
                var types = new Type[ps.Length];
                for (int i = 0; i < ps.Length; i++) types[i] = ps[i].ParameterType;
                Fail(s, opNode, $"'{type.Name}.{operation}' takes ({TypeList(types)}) but this event passes ({TypeList(eventArgs)}); "
                    + "bind an operation taking those, or none" + (ps.Length == 1 ? ", or give \"argument\"" : ""));
                return null;
            }
            Fail(s, opNode, named
                ? $"'{type.Name}.{operation}' needs an argument (give \"argument\")"
                : $"'{type.Name}' has no public operation '{operation}'" + DidYouMean(operation, PublicOperations(type)));
            return null;
        }
        if (argNode.Kind == NodeKind.Null) { Fail(s, argNode, "an argument cannot be null; leave \"argument\" out for an operation without one"); return null; }
        if (methods.Count == 0)
        {
            Fail(s, opNode, named
                ? $"'{type.Name}.{operation}' takes no single argument (leave \"argument\" out)"
                : $"'{type.Name}' has no public operation '{operation}'" + DidYouMean(operation, PublicOperations(type)));
            return null;
        }
        // Tries the argument against each overload and takes the first whose parameter type it
        // converts to. With forms for int and string, the text "go" fails the first and fits the
        // second.
        var argSite = s with { Field = s.Field + ".argument" };
        var outer = _errors;
        List<ContentError>? firstTry = null;
        foreach (var m in methods)
        {
            var scratch = new List<ContentError>();
            // Convert reports through _errors, so each try writes to a list of its own and a
            // failed try leaves no message behind. The real list has to be back in place before
            // anything else is reported.
            _errors = scratch;
            var arg = Convert(argNode, m.GetParameters()[0].ParameterType, argSite);
            _errors = outer;
            if (arg is not null) return new BindingPlan(refValue, type.Name, operation, arg);
            firstTry ??= scratch;
        }
        // With a single form its own errors are the most exact, so they are passed on; with
        // several, one message covers them all, since the errors of one form could mislead.
        if (methods.Count == 1) _errors.AddRange(firstTry!);
        else Fail(argSite, argNode, $"{argNode.Describe()} fits no form of '{type.Name}.{operation}'");
        return null;
    }

    private static IEnumerable<string> PublicOperations(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Leaves out property and event accessors and the methods declared on object.
            // Inherited methods are included, and an overloaded name comes up once per overload,
            // which does no harm to a search or a hint.
            if (!m.IsSpecialName && m.DeclaringType != typeof(object)) yield return m.Name;
        }
    }

    // ------------------------------------------------------------------------------------------------
    // Paths
    // ------------------------------------------------------------------------------------------------

    private enum PathResult { Found, Missing, Unknown }

    /// <summary>Finds the object at a path of names from the file's roots. <paramref name="owner"/> is the object of
    /// this file to start from when building, and <paramref name="sub"/> the rest of the path inside a template instance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PathResult ResolvePath(string path, out ObjectPlan? owner, out string? sub, out ObjectPlan? target)
    {
        // Take "Ship/Gun/Barrel" where Gun is a template instance. Ship is a root, Gun is its
        // child and becomes owner, and at Barrel the search steps inside the template: owner stays
        // Gun, sub becomes "Barrel" and target is Barrel's plan. For "Ship/Gun" owner and target
        // are both Gun, and sub is null.
        owner = null;
        sub = null;
        target = null;
        var parts = path.Split('/');
        ObjectPlan? current = null;
        foreach (var r in _roots)
        {
            if (r.Name == parts[0]) { current = r; break; }
        }
        if (current is null) return PathResult.Missing;
        owner = current;
        bool inside = false;
        int subStart = -1;
        for (int i = 1; i < parts.Length; i++)
        {
            // Below an unknown object a name can be neither confirmed nor denied, so the answer is
            // Unknown and callers add no error.
            if (current.IsUnknown) return PathResult.Unknown;
            // Set once, at the outermost instance. Further instances inside that template stay
            // part of the same sub-path, because they do not belong to this file.
            if (current.Template is not null && !inside)
            {
                inside = true;
                subStart = i;
            }
            var next = FindChild(current, parts[i]);
            if (next is null) return PathResult.Missing;
            if (!inside) owner = next;
            current = next;
        }
        // The loop tests an object before stepping into it, so the last one on the path still has
        // to be tested here.
        if (current.IsUnknown) return PathResult.Unknown;
        if (inside) sub = string.Join('/', parts, subStart, parts.Length - subStart);
        target = current;
        return PathResult.Found;
    }

    /// <summary>
    /// Takes the first child with the name, so a later sibling of the same name cannot be reached
    /// by a path.
    /// </summary>
    private static ObjectPlan? FindChild(ObjectPlan objPlan, string name)
    {
        foreach (var c in objPlan.EffectiveChildren)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    // ------------------------------------------------------------------------------------------------
    // Helpers
    // ------------------------------------------------------------------------------------------------

    private readonly record struct Site(string? Path, string? Component, string? Field);

    /// <summary>
    /// Always returns null, so a converter can report and give up in a single return statement or
    /// conditional expression.
    /// </summary>
    private ValuePlan? Fail(Site s, ContentNode n, string message)
    {
        Error(n.Line, s.Path, s.Component, s.Field, message);
        return null;
    }

    /// <summary>
    /// Adds the file name to the error and writes to whichever list _errors points at just now,
    /// which is a scratch list while Binding tries overloads.
    /// </summary>
    private void Error(int line, string? path, string? component, string? field, string message)
        => _errors.Add(new ContentError(_file, line, path, component, field, message));

    /// <summary>
    /// Accepts the short name or the full one, with '+' and '.' treated alike for nested types. A
    /// class Inner inside Game.Outer matches "Inner", "Game.Outer.Inner" and "Game.Outer+Inner",
    /// but not "Outer.Inner".
    /// </summary>
    private static bool NameMatches(Type t, string name) => t.Name == name || (t.FullName ?? "").Replace('+', '.') == name.Replace('+', '.');

    /// <summary>
    /// Gives an empty text when nothing is close enough, so it can be appended to a message without
    /// a test.
    /// </summary>
    private static string DidYouMean(string name, IEnumerable<string> candidates)
        => Content.Text.Closest(name, candidates) is { } close ? $" (did you mean '{close}'?)" : "";

    /// <summary>
    /// "enemies/Bat" gives "Bat". Without a slash LastIndexOf returns -1, the start becomes 0 and
    /// the whole name is kept.
    /// </summary>
    private static string LastSegment(string name) => name[(name.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Compares exact types, so enums and char do not count, and a nullable type has to be
    /// unwrapped first, as Convert does.
    /// </summary>
    private static bool IsInteger(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    private static (decimal Min, decimal Max) IntegerRange(Type t)
    {
        if (t == typeof(int)) return (int.MinValue, int.MaxValue);
        if (t == typeof(long)) return (long.MinValue, long.MaxValue);
        if (t == typeof(short)) return (short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (byte.MinValue, byte.MaxValue);
        if (t == typeof(sbyte)) return (sbyte.MinValue, sbyte.MaxValue);
        if (t == typeof(ushort)) return (ushort.MinValue, ushort.MaxValue);
        if (t == typeof(uint)) return (uint.MinValue, uint.MaxValue);
        // The last return stands for ulong without testing for it, so a type added to IsInteger
        // needs a line of its own above or it would get this range.
        return (ulong.MinValue, ulong.MaxValue);
    }

    private static bool IntegerIn(ContentNode n, long min, long max, out long value)
    {
        value = 0;
        // Parses the raw text with just a sign allowed, so 3.0 and 1e1 are refused. A number that
        // parses but is out of range is still left in value, so value may be used only when the
        // result is true.
        return n.IsNumber && long.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }

    private static float[]? Floats(ContentNode n, int min, int max)
    {
        // Both limits are inclusive. Null covers a wrong kind, a wrong count and an item that is
        // not a number; nothing is reported here, so the caller words the error. With a range such
        // as 2 to 3, the caller tests Length before reading the optional item.
        if (n.Kind != NodeKind.Array || n.Items.Count < min || n.Items.Count > max) return null;
        var result = new float[n.Items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            if (!n.Items[i].IsNumber) return null;
            result[i] = (float)n.Items[i].Number;
        }
        return result;
    }

    private static string DescribeShape(ContentNode n)
    {
        // Shows the items of an array, since Describe would just say "an array": a bad position
        // reads [1, "a"]. Arrays inside it are still shown by kind.
        if (n.Kind != NodeKind.Array) return n.Describe();
        var parts = new List<string>();
        foreach (var item in n.Items) parts.Add(item.Describe());
        return "[" + string.Join(", ", parts) + "]";
    }

    /// <summary>
    /// Interfaces count as references because a component may implement one, which PickComponent
    /// tests with IsAssignableFrom.
    /// </summary>
    private static bool IsReferenceField(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;

    /// <summary>
    /// Says which types are written as an object of fields. Engine objects, shared assets and
    /// delegates are ruled out, and so is anything enumerable, because Convert handles arrays and
    /// lists before it asks this.
    /// </summary>
    private static bool IsRecord(Type t) => !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(EngineObject).IsAssignableFrom(t) && t != typeof(object) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && !typeof(ISharedAsset).IsAssignableFrom(t);

    /// <summary>
    /// Words the error for a null given to a value type that is not nullable, the one case in which
    /// Convert calls it, so texts and classes need no wording of their own.
    /// </summary>
    private static string Expected(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (IsInteger(t)) return "an integer";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsEnum) return $"a {t.Name} name";
        return $"a value of type {t.Name}";
    }
}

/*
 * Checks how JSON scene files and templates become live objects, how malformed files are refused,
 * when a loaded scene replaces the old one, and how a live tree is copied. Tests store JSON under
 * a scene name in the in-memory source, load it through Runtime.Scenes and inspect the objects.
 * Spinner and Node are the types that the JSON fills. Spinner also notes what it could see in
 * OnCreated, which shows whether values and references were in place before the objects came to
 * life. Spinner has to be registered before a file can name it, and asset references go through
 * Resolver.
 */
using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Scene;

/// <summary>
/// Files give a member by its name as a string; another name is refused with a message that lists
/// the members.
/// </summary>
public enum SpinMode { Slow, Fast }

/// <summary>
/// Keeps the address it was made from, so a test can tell which asset a field was given.
/// </summary>
public sealed class FakeTexture(string address)
{
    public string Address { get; } = address;
}

/// <summary>
/// A plain class rather than a component, held by Spinner.node. It contains nodes of its own type
/// and an object reference, so reading and copying have to recurse and must handle references below
/// the component's own fields.
/// </summary>
[Persistent]
public sealed class Node
{
    public string name = "";
    public List<Node> children = [];
    public SceneObject? obj;
}

/// <summary>
/// Public fields are persistent without a mark, a private one needs [Persistent], and
/// [NotPersistent] takes a public one out. The field types cover plain values, lists, references to
/// objects, transforms and components, assets and a nested class.
/// </summary>
public sealed class Spinner : ScriptBehaviour
{
    public float speed = 1f;
    public int count;
    public string label = "";
    public bool flag;
    public Vector3 axis;
    public Color tint;
    public SpinMode mode;
    public List<int> numbers = [];
    public SceneObject? target;
    public Transform? targetTransform;
    public Spinner? buddy;
    public List<SceneObject> others = [];
    public FakeTexture? icon;
    public Kesta.Engine.Rendering.Material? look; // an engine object that lives in content, not in the scene
    public Node? node;
#pragma warning disable CS0649 // set from files only
    /// <summary>
    /// Private, so it is filled from a file only because of the attribute; the Secret property lets
    /// a test read it.
    /// </summary>
    [Persistent] private int secret;
#pragma warning restore CS0649
    /// <summary>
    /// A file that sets this field is refused, and a copy of the component leaves it at 0.
    /// </summary>
    [NotPersistent] public int runtimeOnly;

    public int Secret => secret;
    /// <summary>
    /// -1 means that OnCreated has not run; the default speed of 1 would not show that.
    /// </summary>
    public float SpeedSeenWhenCreated { get; private set; } = -1f;
    public SceneObject? BuddyParentSeenWhenCreated { get; private set; }

    /// <summary>
    /// Takes snapshots for the tests to compare later. The parent is reached through buddy, so it
    /// is non-null only if the reference was resolved and the tree was linked before this call.
    /// </summary>
    protected override void OnCreated()
    {
        SpeedSeenWhenCreated = speed;
        BuddyParentSeenWhenCreated = buddy?.Transform.Parent?.SceneObject;
    }
}

public sealed class SceneFileTests : EngineFixture
{
    /// <summary>
    /// A new instance for each test case, so scene names set by one test do not reach another
    /// through this source.
    /// </summary>
    private readonly MemorySceneSource scenes = new();

    /// <summary>
    /// Runs once, before the first test of the class. Without the registration a file that names
    /// Spinner would be refused for an unknown component type.
    /// </summary>
    static SceneFileTests() => ComponentRegistry.Register<Spinner>("Spinner");

    public SceneFileTests()
    {
        Runtime.Scenes.AddSource(scenes);
        Runtime.Scenes.AssetResolver = new Resolver();
    }

    private sealed class Resolver : IAssetResolver
    {
        public bool TryResolve(string address, Type type, out object? asset)
        {
            // An address outside Assets/, or a type other than these two, gives null and so a
            // false result. The material takes the address as its name, which the level test reads
            // back. A successful call makes a new object, so two fields share an asset only when
            // the reference itself was copied.
            asset = !address.StartsWith("Assets/", StringComparison.Ordinal) ? null
                : type == typeof(FakeTexture) ? new FakeTexture(address)
                : type == typeof(Kesta.Engine.Rendering.Material) ? new Kesta.Engine.Rendering.Material("unlit", address)
                : null;
            return asset is not null;
        }
    }

    /// <summary>
    /// Ids may be numbers or strings: 1 and 2 name objects, "spin" and "childSpin" name components.
    /// Root's Spinner refers to object 2 and to "childSpin", which come later in the text, so these
    /// references cannot be resolved while reading straight through. Child is inactive and its
    /// Spinner is disabled as well, and Panel has a layout in place of a transform.
    /// </summary>
    private const string Level = """
    {
      "objects": [
        {
          "id": 1, "name": "Root", "layer": 5,
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            { "id": "spin", "type": "Spinner", "fields": {
                "speed": 2.5, "count": 7, "label": "hi", "flag": true, "axis": [0, 1, 0], "tint": "#FF000080",
                "mode": "Fast", "numbers": [1, 2, 3], "target": { "ref": 2 }, "targetTransform": { "ref": 2 },
                "buddy": { "ref": "childSpin" }, "others": [{ "ref": 1 }, { "ref": 2 }], "icon": { "asset": "Assets/Art/Icon.png" },
                "look": { "asset": "Assets/Art/Look.mat.json" }, "secret": 42, "node": { "name": "n", "children": [{ "name": "m" }], "obj": { "ref": 2 } } } }
          ],
          "children": [
            { "id": 2, "name": "Child", "active": false,
              "components": [ { "id": "childSpin", "type": "Spinner", "enabled": false, "fields": { "speed": 9 } } ] },
            { "name": "Panel", "layout": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } }
          ]
        }
      ]
    }
    """;

    [Fact]
    public void SceneFileSetsEveryKindOfValueBeforeObjectsComeToLife()
    {
        scenes.Set("Level", Level);
        // Outside a frame the load takes effect before the call returns, so the checks need no
        // Step.
        Runtime.Scenes.LoadScene("Level");

        var root = Assert.Single(Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal("Level", Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(5, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);

        var s = root.GetComponent<Spinner>()!;
        var child = root.Transform.GetChild(0).SceneObject;
        // 2.5 comes from the file; 1 would mean that OnCreated ran before the fields were set, and
        // -1 that it did not run.
        Assert.Equal(2.5f, s.SpeedSeenWhenCreated);
        Assert.Equal((7, "hi", true, SpinMode.Fast), (s.count, s.label, s.flag, s.mode));
        Assert.Equal(Vector3.UnitY, s.axis);
        // "#FF000080" is read as red, green, blue and alpha. The last pair, hexadecimal 80, is
        // 128, so alpha is 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal([1, 2, 3], s.numbers);
        Assert.Same(child, s.target);
        // The file gives target and targetTransform the same reference, 2. The field's type
        // decides whether it receives the object or its transform.
        Assert.Same(child.Transform, s.targetTransform);
        Assert.Same(child.GetComponent<Spinner>(), s.buddy);
        Assert.Equal([root, child], s.others);
        Assert.Equal("Assets/Art/Icon.png", s.icon!.Address);
        Assert.Equal("Assets/Art/Look.mat.json", s.look!.Name);
        Assert.Equal(42, s.Secret);
        Assert.Equal("m", s.node!.children[0].name);
        Assert.Same(child, s.node.obj);
        Assert.Same(root, s.BuddyParentSeenWhenCreated); // the whole tree existed when OnCreated ran

        // The inactive child exists but has not come to life; its behaviour keeps the file's disabled state.
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(-1f, child.GetComponent<Spinner>()!.SpeedSeenWhenCreated);
        Assert.False(child.GetComponent<Spinner>()!.Enabled);
        // Fields are filled from the file even though OnCreated has not run.
        Assert.Equal(9f, child.GetComponent<Spinner>()!.speed);

        var panel = root.Transform.GetChild(1).SceneObject;
        Assert.NotNull(panel.LayoutRect);
        Assert.Equal(Vector2.One, panel.LayoutRect!.AnchorMax);
    }

    /// <summary>
    /// The expected text is only part of the message. A nested object is named by its path, as in
    /// "A/B". Component names are looked up among the registered ones, so "System.IO.File" is
    /// unknown although .NET has such a type. Values are refused rather than adjusted: 1.5 is not
    /// rounded for count, and layer 32, one past the highest, is not clamped.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"System.IO.File\"}]}]}", "object \"A\": unknown component type \"System.IO.File\"")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"children\": [{\"name\": \"B\", \"components\": [{\"type\": \"Nope\"}]}]}]}", "object \"A/B\": unknown component type \"Nope\"")]
    [InlineData("{\"objects\": [", "not valid JSON")]
    [InlineData("[]", "must be an object with an \"objects\" array")]
    [InlineData("{\"objects\": [{\"components\": []}]}", "an object needs a \"name\"")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Spinner\", \"fields\": {\"sped\": 1}}]}]}", "object \"A\": component Spinner has no persistent field \"sped\"")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Spinner\", \"fields\": {\"runtimeOnly\": 1}}]}]}", "has no persistent field \"runtimeOnly\"")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Spinner\", \"fields\": {\"count\": 1.5}}]}]}", "field \"count\": a whole number is expected")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Spinner\", \"fields\": {\"mode\": \"Medium\"}}]}]}", "one of Slow, Fast is expected")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Spinner\", \"fields\": {\"axis\": [1, 2]}}]}]}", "an array of 3 numbers is expected")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Spinner\", \"fields\": {\"target\": {\"ref\": 9}}}]}]}", "the reference 9 names no object or component")]
    [InlineData("{\"objects\": [{\"id\": 1, \"name\": \"A\"}, {\"id\": 1, \"name\": \"B\"}]}", "object \"B\": the id 1 is used twice")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"layer\": 32}]}", "\"layer\" must be a whole number from 0 to 31")]
    [InlineData("{\"objects\": [{\"name\": \"A\", \"type\": \"X\"}]}", "unknown member \"type\"")]
    public void MalformedFilesAreRefusedWithTheFileTheObjectAndTheProblem(string json, string expected)
    {
        scenes.Set("Bad", json);
        // Belongs to the scene that the load would replace, so it would be gone if the old scene
        // were torn down before the file had proved readable.
        var before = new SceneObject("survivor");
        var e = Assert.Throws<SceneFileException>(() => Runtime.Scenes.LoadScene("Bad"));
        Assert.StartsWith("Bad.scene.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.True(EngineObject.IsAlive(before)); // the old scene stays
    }

    [Fact]
    public void AReferenceMustFitTheFieldsType()
    {
        // Object 2 exists, so the id is found; the load fails because B has no Spinner to put into
        // buddy.
        scenes.Set("Bad", """{"objects": [{"id": 1, "name": "A", "components": [{"type": "Spinner", "fields": {"buddy": {"ref": 2}}}]}, {"id": 2, "name": "B"}]}""");
        var e = Assert.Throws<SceneFileException>(() => Runtime.Scenes.LoadScene("Bad"));
        Assert.Contains("object \"A\": the reference 2 does not name a Spinner", e.Message);

        // An object id is fine for a component field when that object has such a component.
        scenes.Set("Good", """{"objects": [{"id": 1, "name": "A", "components": [{"type": "Spinner", "fields": {"buddy": {"ref": 1}}}]}]}""");
        Runtime.Scenes.LoadScene("Good");
        var a = SceneObject.Find("A")!.GetComponent<Spinner>()!;
        Assert.Same(a, a.buddy);
    }

    [Fact]
    public void LoadingReplacesTheSceneAtTheEndOfTheFrameAndKeptObjectsSurvive()
    {
        scenes.Set("One", """{"objects": [{"name": "OneRoot", "components": [{"type": "Spinner"}]}]}""");
        scenes.Set("Two", """{"objects": [{"name": "TwoRoot"}]}""");
        var kept = new SceneObject("Kept");
        var keptChild = new SceneObject("KeptChild");
        keptChild.Transform.SetParent(kept.Transform);
        EngineObject.KeepAcrossLoads(keptChild.AddComponent<Host>()); // keeping a child's component keeps its root
        var plain = new SceneObject("Plain");
        // Called between frames, so Plain is gone as soon as this returns. The routine below makes
        // the same call from inside a frame.
        Runtime.Scenes.LoadScene("One");
        Assert.False(EngineObject.IsAlive(plain));
        var one = SceneObject.Find("OneRoot")!;

        var host = kept.AddComponent<Host>();
        // The first yield puts the load inside a frame, where it is held back until that frame
        // ends. The host sits on a kept object, so replacing the scene does not destroy the object
        // that runs the routine.
        IEnumerator<object?> LoadInFrame()
        {
            yield return null;
            Runtime.Scenes.LoadScene("Two");
            Assert.True(EngineObject.IsAlive(one)); // not before the end of the frame
        }
        host.StartRoutine(LoadInFrame());
        Step(2);
        Assert.False(EngineObject.IsAlive(one));
        Assert.NotNull(SceneObject.Find("TwoRoot"));
        Assert.True(EngineObject.IsAlive(kept) && EngineObject.IsAlive(keptChild));
        Assert.True(kept.IsKept);
        Assert.Same(keptChild, SceneObject.Find("KeptChild"));
        Assert.Equal("Two", Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndIsDoneOnceTheSceneIsActive()
    {
        scenes.Set("Two", """{"objects": [{"name": "TwoRoot"}]}""");
        var host = new SceneObject("h").AddComponent<Host>();
        // The host has to outlive the load; otherwise it would be destroyed with the old scene
        // before the waiting routine could resume.
        EngineObject.KeepAcrossLoads(host);
        var op = Runtime.Scenes.LoadSceneAsync("Two");
        bool resumedWithScene = false;
        IEnumerator<object?> Wait()
        {
            yield return op;
            resumedWithScene = SceneObject.Find("TwoRoot") is not null;
        }
        host.StartRoutine(Wait());
        // The load needs both frames and real time to finish, so the loop steps and sleeps by
        // turns. The limit of 500 turns makes a load that never finishes fail at the assertion
        // below instead of hanging the test run.
        for (int i = 0; i < 500 && !op.IsDone; i++)
        {
            Step();
            if (!op.IsDone)
                Thread.Sleep(1);
        }
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        // One more frame gives the routine that waits on op its chance to resume.
        Step();
        Assert.True(resumedWithScene);

        // A load that fails also ends as done, with the exception in Error and a line in the log,
        // and the current scene stays.
        var failed = Runtime.Scenes.LoadSceneAsync("Missing");
        for (int i = 0; i < 500 && !failed.IsDone; i++)
        {
            Step();
            Thread.Sleep(1);
        }
        Assert.IsType<SceneFileException>(failed.Error);
        Assert.NotNull(SceneObject.Find("TwoRoot"));
        Assert.Contains(Errors, e => e.Contains("Missing: no scene of that name"));
    }

    [Fact]
    public void TemplateCopiesAreDeepWithReferencesRemappedIntoEachCopy()
    {
        // Box and Lid refer to each other, so an instance is right only if both directions lead to
        // objects of that same instance.
        var template = Template.Parse("""
        {"objects": [{"id": "r", "name": "Box", "components": [{"type": "Spinner", "fields": {"buddy": {"ref": "cs"}, "target": {"ref": "c"}, "numbers": [4]}}],
          "children": [{"id": "c", "name": "Lid", "components": [{"id": "cs", "type": "Spinner", "fields": {"target": {"ref": "r"}}}]}]}]}
        """, "Box.template.json");
        var parent = new SceneObject("Shelf");
        var a = template.Instantiate(parent.Transform);
        var b = template.Instantiate();

        var sa = a.GetComponent<Spinner>()!;
        var sb = b.GetComponent<Spinner>()!;
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        Assert.Same(a.Transform.GetChild(0).SceneObject, sa.target);
        Assert.Same(b.Transform.GetChild(0).SceneObject, sb.target);
        // Follows Box to Lid's Spinner and back through its "r" reference, which must end at this
        // instance's own root.
        Assert.Same(a, sa.buddy!.target);
        Assert.NotSame(sa.numbers, sb.numbers);
        // The template sets no speed, so OnCreated sees the field's initial value of 1.
        Assert.Equal(1f, sa.SpeedSeenWhenCreated);
        Assert.Same(a, sa.BuddyParentSeenWhenCreated);
    }

    [Fact]
    public void CopyOfALiveTreeRemapsInsideReferencesKeepsOutsideOnesAndCopiesLists()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", layout: true);
        child.Transform.SetParent(root.Transform);
        child.LayoutRect!.SizeDelta = new Vector2(30, 40);
        child.SetActive(false);
        var s = root.AddComponent<Spinner>();
        s.speed = 3f;
        s.target = child;
        // Outside is not part of the copied tree, so the copy must go on pointing at it, while
        // references to root and child must move to their copies. The others list holds one of
        // each kind.
        s.targetTransform = outside.Transform;
        s.others = [root, outside];
        s.node = new Node { name = "n", obj = child };
        s.icon = new FakeTexture("Assets/x.png");
        s.runtimeOnly = 5;
        var cs = child.AddComponent<Spinner>();
        // A reference from the child back up to the root's Spinner, on a component that is
        // disabled below an inactive object. The reference and both states must carry over to the
        // copy.
        cs.buddy = s;
        cs.Enabled = false;

        var copy = SceneObject.Copy(root);
        var c = copy.GetComponent<Spinner>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(child, copiedChild);
        Assert.Same(copiedChild, c.target);
        Assert.Same(outside.Transform, c.targetTransform);
        Assert.Equal([copy, outside], c.others);
        Assert.NotSame(s.node, c.node);
        Assert.Same(copiedChild, c.node!.obj);
        // The texture is an asset, so both components share it, whereas node, a persistent class,
        // gets a new instance.
        Assert.Same(s.icon, c.icon);
        Assert.Equal(0, c.runtimeOnly);
        // Fields are copied before OnCreated runs, so it sees 3 and not the initial 1.
        Assert.Equal(3f, c.SpeedSeenWhenCreated);
        Assert.False(copiedChild.ActiveSelf);
        Assert.Equal(new Vector2(30, 40), copiedChild.LayoutRect!.SizeDelta);
        var copiedChildSpinner = copiedChild.GetComponent<Spinner>()!;
        Assert.Same(c, copiedChildSpinner.buddy);
        Assert.False(copiedChildSpinner.Enabled);
    }

    [Fact]
    public void AnUnknownSceneNameIsAClearError()
    {
        var e = Assert.Throws<SceneFileException>(() => Runtime.Scenes.LoadScene("Nowhere"));
        // No file was found, so the message starts with the bare scene name, without the
        // ".scene.json" ending seen for malformed files.
        Assert.Equal("Nowhere: no scene of that name in any scene source", e.Message);
    }

    [Fact]
    public void FolderSourceNeverLeavesItsFolder()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "Start.scene.json"), """{"objects": [{"name": "S"}]}""");
        // The source adds ".scene.json" to the name itself, so "Start" opens the file written
        // above. A name that climbs out with ".." or gives an absolute path is answered with
        // false, not with an exception.
        var source = new FolderSceneSource(DataDir);
        Assert.True(source.TryOpen("Start", out _, out _));
        Assert.False(source.TryOpen("../Start", out _, out _));
        Assert.False(source.TryOpen("/etc/passwd", out _, out _));
        Assert.False(source.TryOpen("", out _, out _));
    }
}

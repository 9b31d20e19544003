/*
 * Tests the gameplay components in three ways: their defaults when fresh, their click callbacks,
 * and their fields when loaded from a template. The constructor registers the component types,
 * because templates name them as text. Click tests call OnPointerClick directly, except for one
 * that sends a tap through the camera, raycaster and event system. The template test loads
 * TemplateJson, copies the result, and runs the same checks on both trees.
 */
using System.Numerics;
using GamePlay;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Physics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Host.Gameplay;
using Xunit;

namespace Kesta.Host.Tests.Gameplay;

public sealed class GamePlayComponentTests : HostTestRuntime
{
    public GamePlayComponentTests()
    {
        BuiltInComponents.Register();
        GameplayComponents.Register();
    }

    [Fact]
    public void Fresh_components_have_their_defaults()
    {
        var obj = new SceneObject("item");
        var item = obj.AddComponent<GameItem>();
        Assert.True(item.IsThin);
        Assert.True(item.IsEnable);
        Assert.False(item.CanRepeat);
        Assert.Equal(0, item.ItemColor);
        Assert.Equal(0, item.Index);
        Assert.Equal(Vector3.Zero, item.clipDirection);
        Assert.Equal((0f, 0f), (item.minProjection, item.maxProjection));
        Assert.Null(item.parent);
        Assert.Null(item.meshRenderer);
        Assert.Empty(item.overItems);
        Assert.Empty(item.objectItems);
        Assert.Empty(item.rangePositions);
        // Every item gets lists of its own.
        Assert.NotSame(item.overItems, obj.AddComponent<GameItem>().overItems);

        // Adding different gameplay components to the same object is fine here, since only their
        // own initial values are read.
        var group = obj.AddComponent<LayerGroup>();
        Assert.Equal(0, group.Index);
        Assert.Empty(group.gameItems);
        var part = obj.AddComponent<ObjectItem>();
        Assert.Equal(0, part.Index);
        Assert.Null(part.parent);
        Assert.Equal(0, obj.AddComponent<LockBoxItem>().BoxIndex);
        Assert.Empty(obj.AddComponent<BoxItem>().boxSlots);

        item.ItemColor = 4;
        // SetColor takes a material path and must leave the ItemColor number as it was.
        item.SetColor("Assets/whatever.mat");
        Assert.Equal(4, item.ItemColor);
    }

    [Fact]
    public void Box_clicks_reach_only_the_callback_set_last_and_nothing_before_one_is_set()
    {
        var box = new SceneObject("box").AddComponent<BoxItem>();
        box.OnPointerClick(null); // no callback yet: nothing happens
        var calls = new List<string>();
        box.SetClickFunction(() => calls.Add("first"));
        box.SetClickFunction(() => calls.Add("second"));
        box.OnPointerClick(new PointerEventData(null));
        Assert.Equal(["second"], calls);
        // Setting null removes the callback, so the next click adds nothing and the list keeps its
        // single entry.
        box.SetClickFunction(null);
        box.OnPointerClick(null);
        Assert.Single(calls);
    }

    [Fact]
    public void A_locked_box_passes_its_index_at_the_time_of_the_click()
    {
        var lockBox = new SceneObject("lock").AddComponent<LockBoxItem>();
        lockBox.OnPointerClick(null);
        var seen = new List<int>();
        lockBox.BoxIndex = 2;
        lockBox.SetClickFunction(seen.Add);
        // The index changes after the callback is set; the click must report 5, not the 2 that
        // held at registration.
        lockBox.BoxIndex = 5;
        lockBox.OnPointerClick(null);
        lockBox.SetClickFunction(i => seen.Add(-i));
        lockBox.OnPointerClick(null);
        // The second callback negates the index to tell the two apart: -5 alone after the first 5
        // shows that it replaced the first.
        Assert.Equal([5, -5], seen);
    }

    [Fact]
    public void The_event_system_relays_a_tap_on_a_box_to_its_callback()
    {
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // The raycaster on the camera finds the collider under the pointer, and the event system
        // passes the click to the component beside that collider. Each box therefore needs a
        // collider of its own.
        camObj.AddComponent<PhysicsRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var boxObj = new SceneObject("box");
        boxObj.AddComponent<BoxCollider>();
        var box = boxObj.AddComponent<BoxItem>();
        var lockObj = new SceneObject("lock");
        // Set to the side so that a tap at the centre of one box does not land on the other.
        lockObj.Transform.Position = new Vector3(1.5f, 0, 0);
        lockObj.AddComponent<BoxCollider>();
        var lockBox = lockObj.AddComponent<LockBoxItem>();
        lockBox.BoxIndex = 9;
        int boxClicks = 0;
        var lockClicks = new List<int>();
        box.SetClickFunction(() => boxClicks++);
        lockBox.SetClickFunction(lockClicks.Add);
        Step();

        void Tap(Vector3 world)
        {
            // The world point is projected through the camera, so the tap lands on the target
            // whatever the screen size.
            var s = cam.WorldToScreenPoint(world);
            var pointer = PointerInput.For(Runtime);
            pointer.Press(new Vector2(s.X, s.Y));
            // Press and release each get a frame, so the event system sees the pointer go down
            // before it comes up.
            Step();
            pointer.Release(new Vector2(s.X, s.Y));
            Step();
        }

        Tap(Vector3.Zero);
        Tap(new Vector3(1.5f, 0, 0));
        // One click for each box shows that neither tap reached the other box as well.
        Assert.Equal(1, boxClicks);
        Assert.Equal([9], lockClicks);
    }

    /// <summary>
    /// Objects have numeric ids and components have text ids, and a ref may use either. Refs also
    /// point forward: Box names slotA before SlotA is declared, so links can be resolved only once
    /// the whole tree is known. Many values differ from the component defaults on purpose of the
    /// check, so that a field lost in loading would show.
    /// </summary>
    private const string TemplateJson = """
        { "objects": [ { "id": 1, "name": "Board", "children": [
          { "id": 2, "name": "Box", "components": [
              { "id": "box", "type": "GamePlay.BoxItem", "fields": {
                  "boxSlots": [ { "ref": "slotA" }, { "ref": "slotB" } ],
                  "skeBox": { "ref": 3 }, "skeBoxGai": { "ref": 4 }, "adLock": { "ref": 5 } } } ],
            "children": [
              { "id": 3, "name": "Ske" }, { "id": 4, "name": "SkeGai" }, { "id": 5, "name": "AdLock" },
              { "id": 6, "name": "SlotA", "components": [ { "id": "slotA", "type": "GamePlay.BoxSlot", "fields": {
                  "renderObj": { "ref": 8 }, "maoXianRender": [ { "ref": "mr" }, { "ref": "mr2" } ] } } ] },
              { "id": 7, "name": "SlotB", "components": [ { "id": "slotB", "type": "GamePlay.BoxSlot", "fields": {
                  "renderObj": { "ref": 3 }, "maoXianRender": [] } } ] },
              { "id": 8, "name": "Render", "components": [ { "id": "mr", "type": "Kesta.Engine.Rendering.MeshRenderer" } ] },
              { "id": 9, "name": "Render2", "components": [ { "id": "mr2", "type": "Kesta.Engine.Rendering.MeshRenderer" } ] } ] },
          { "id": 10, "name": "Layer", "components": [ { "id": "layer", "type": "GamePlay.LayerGroup", "fields": {
              "Index": 3, "gameItems": [ { "ref": "item" }, { "ref": "item2" } ] } } ],
            "children": [
              { "id": 11, "name": "Item", "components": [
                  { "id": "imr", "type": "Kesta.Engine.Rendering.MeshRenderer" }, { "id": "imf", "type": "Kesta.Engine.Rendering.MeshFilter" }, { "id": "icol", "type": "Kesta.Engine.Physics.BoxCollider" },
                  { "id": "item", "type": "GamePlay.GameItem", "fields": {
                      "meshRenderer": { "ref": "imr" }, "meshFilter": { "ref": "imf" }, "itemCollider": { "ref": "icol" },
                      "clipDirection": [0, 1, 0.5], "minProjection": -0.5, "maxProjection": 2.25, "parent": { "ref": "layer" },
                      "Index": 7, "IsThin": false, "IsEnable": false, "CanRepeat": true, "overItems": [ { "ref": "item2" } ],
                      "itemColor": 5, "objectItems": [ { "ref": "part" } ], "rangePositions": [ [1, 2, 3], [-4, 5.5, 6] ] } } ] },
              { "id": 12, "name": "Item2", "components": [ { "id": "item2", "type": "GamePlay.GameItem", "fields": { "parent": { "ref": 10 } } } ] },
              { "id": 13, "name": "Part", "components": [ { "id": "part", "type": "GamePlay.ObjectItem", "fields": { "Index": 2, "parent": { "ref": "item" } } } ] },
              { "id": 14, "name": "Slot", "components": [ { "type": "GamePlay.SlotItem", "fields": {
                  "renderObj": { "ref": 9 }, "rendererList": [ { "ref": "imr" }, { "ref": "mr" } ] } } ] },
              { "id": 15, "name": "Yarn", "components": [ { "type": "Kesta.Engine.Rendering.LineRenderer" }, { "type": "YarnSimulation", "fields": {
                  "segments": 7, "startPoint": { "ref": 3 }, "endPoint": { "ref": 4 }, "stiffness": 0.7, "damping": 0.2,
                  "gravity": 3.5, "gravityDirection": [1, 0, 0], "collisionMask": 12, "collisionRadius": 0.3, "initialBounce": 0.9,
                  "bounceCurve": { "Keys": [ { "Time": 0, "Value": 2, "InTangent": 0, "OutTangent": 1 }, { "Time": 2, "Value": 4 } ] },
                  "enablePerturbation": false, "perturbationStrength": 0.4, "perturbationFrequency": 3, "perturbationRadius": 2,
                  "perturbationDirection": [0, 0, 1], "randomSeed": 42, "noiseScale": 0.75, "amplitude": 0.5, "smoothness": 0.6 } } ] } ] } ] } ] }
        """;

    [Fact]
    public void A_template_keeps_every_persistent_field_and_a_copy_links_inside_itself()
    {
        var template = Template.Parse(TemplateJson, "Assets/Prefabs/Board.prefab");
        var loaded = template.Instantiate();
        Check(loaded);
        // The copy is made from the loaded tree, not from the template, so this tests copying live
        // components.
        var copy = SceneObject.Copy(loaded);
        Check(copy);

        static void Check(SceneObject root)
        {
            // Paths are resolved from the root being checked, so a copied field that still pointed
            // into the first tree would fail the Same checks below.
            SceneObject Obj(string path) => root.Transform.Find(path)!.SceneObject;
            var box = Obj("Box").GetComponent<BoxItem>()!;
            // Equality of the lists covers their order as well: SlotA has to come before SlotB.
            Assert.Equal([Obj("Box/SlotA").GetComponent<BoxSlot>()!, Obj("Box/SlotB").GetComponent<BoxSlot>()!], box.boxSlots);
            Assert.Same(Obj("Box/Ske"), box.skeBox);
            Assert.Same(Obj("Box/SkeGai"), box.skeBoxGai);
            Assert.Same(Obj("Box/AdLock"), box.adLock);
            Assert.Same(Obj("Box/Render"), box.boxSlots[0].renderObj);
            // These renderers sit on two sibling objects, so a list of component refs may reach
            // outside the object that holds it.
            Assert.Equal([Obj("Box/Render").GetComponent<MeshRenderer>()!, Obj("Box/Render2").GetComponent<MeshRenderer>()!], box.boxSlots[0].maoXianRender);
            Assert.Same(Obj("Box/Ske"), box.boxSlots[1].renderObj);
            Assert.Empty(box.boxSlots[1].maoXianRender);

            var layer = Obj("Layer").GetComponent<LayerGroup>()!;
            var item = Obj("Layer/Item").GetComponent<GameItem>()!;
            var item2 = Obj("Layer/Item2").GetComponent<GameItem>()!;
            var part = Obj("Layer/Part").GetComponent<ObjectItem>()!;
            Assert.Equal(3, layer.Index);
            Assert.Equal([item, item2], layer.gameItems);
            Assert.Same(Obj("Layer/Item").GetComponent<MeshRenderer>(), item.meshRenderer);
            Assert.Same(Obj("Layer/Item").GetComponent<MeshFilter>(), item.meshFilter);
            Assert.Same(Obj("Layer/Item").GetComponent<BoxCollider>(), item.itemCollider);
            Assert.Equal(new Vector3(0, 1, 0.5f), item.clipDirection);
            Assert.Equal((-0.5f, 2.25f), (item.minProjection, item.maxProjection));
            Assert.Same(layer, item.parent);
            // Item2 refers to object 10 and not to the component "layer", yet the field receives
            // the LayerGroup on that object: the field's type picks the component.
            Assert.Same(layer, item2.parent);
            Assert.Equal(7, item.Index);
            // Each of the three flags is the opposite of its default, so a value that was not
            // loaded could not pass unseen.
            Assert.Equal((false, false, true), (item.IsThin, item.IsEnable, item.CanRepeat));
            Assert.Equal([item2], item.overItems);
            // The template stores this as itemColor, and it is read back through the ItemColor
            // property.
            Assert.Equal(5, item.ItemColor);
            Assert.Equal([part], item.objectItems);
            Assert.Equal([new Vector3(1, 2, 3), new Vector3(-4, 5.5f, 6)], item.rangePositions);
            Assert.Equal(2, part.Index);
            Assert.Same(item, part.parent);
            var slot = Obj("Layer/Slot").GetComponent<SlotItem>()!;
            Assert.Same(Obj("Box/Render2"), slot.renderObj);
            // The first renderer belongs to Item and the second to Box/Render, so one list links
            // into two branches of the tree.
            Assert.Equal([item.meshRenderer!, box.boxSlots[0].maoXianRender[0]], slot.rendererList);

            var yarn = Obj("Layer/Yarn").GetComponent<YarnSimulation>()!;
            Assert.Equal(7, yarn.segments);
            // Refs 3 and 4 name objects, but these fields hold transforms, so each receives the
            // transform of the object named.
            Assert.Same(Obj("Box/Ske").Transform, yarn.startPoint);
            Assert.Same(Obj("Box/SkeGai").Transform, yarn.endPoint);
            Assert.Equal((0.7f, 0.2f, 3.5f, 0.3f, 0.9f), (yarn.stiffness, yarn.damping, yarn.gravity, yarn.collisionRadius, yarn.initialBounce));
            Assert.Equal(Vector3.UnitX, yarn.gravityDirection);
            Assert.Equal(new LayerMask(12), yarn.collisionMask);
            Assert.Equal(2, yarn.bounceCurve.Length);
            Assert.Equal((2f, 1f), (yarn.bounceCurve[0].Value, yarn.bounceCurve[0].OutTangent));
            // Time 3 lies past the last key at time 2, so the curve holds that key's value of 4.
            Assert.Equal(4f, yarn.bounceCurve.Evaluate(3f));
            Assert.False(yarn.enablePerturbation);
            Assert.Equal((0.4f, 3f, 2f), (yarn.perturbationStrength, yarn.perturbationFrequency, yarn.perturbationRadius));
            Assert.Equal(Vector3.UnitZ, yarn.perturbationDirection);
            Assert.Equal((0.75f, 0.5f, 0.6f), (yarn.noiseScale, yarn.amplitude, yarn.smoothness));
            // Set on creation, after the stored values: the renderer beside it and a fresh seed.
            Assert.Same(Obj("Layer/Yarn").GetComponent<LineRenderer>(), yarn.lineRenderer);
        }

        // A copy holds its own lists.
        var original = loaded.Transform.Find("Layer/Item")!.SceneObject.GetComponent<GameItem>()!;
        var copied = copy.Transform.Find("Layer/Item")!.SceneObject.GetComponent<GameItem>()!;
        // Check has already shown that the values are equal; this shows that they live in separate
        // lists, so changing one item leaves the other alone.
        Assert.NotSame(original.rangePositions, copied.rangePositions);
        // The copied item must belong to the layer in its own tree, not to the layer it was copied
        // from.
        Assert.NotSame(original.parent, copied.parent);
    }

    [Fact]
    public void A_template_with_a_wrong_field_value_names_the_file_and_the_field()
    {
        // overItems is a list of items, so a bare number cannot be read into it.
        var bad = """{ "objects": [ { "id": 1, "name": "Item", "components": [ { "type": "GamePlay.GameItem", "fields": { "overItems": 3 } } ] } ] }""";
        // The error has to come from Parse, before anything is instantiated, so that a bad
        // template fails when it is read.
        var e = Assert.Throws<SceneFileException>(() => Template.Parse(bad, "Assets/Prefabs/Item.prefab"));
        Assert.Contains("Item.prefab", e.Message);
        Assert.Contains("overItems", e.Message);
    }
}

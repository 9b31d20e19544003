/*
 * Checks how a screen's hierarchy is recorded as a tree of nodes and then written into a Lua
 * table, either nested, with child tables inside their parent's, or flat, with all objects side by
 * side. Most tests build objects with Screen and Child, record them with RefreshAllNodes, export
 * with SetUIDataToLuaTabel and compare sorted key lists. Recording and exporting are separate
 * steps, so a change to the hierarchy shows up as a new key only after another refresh. A tree can
 * also come from a template or be assigned to the view's nodes directly, and then no refresh is
 * needed.
 */
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Host.Tests.UI;

/// <summary>A screen's hierarchy exported into a script's table, in both shapes, as a script sees it.</summary>
public sealed class UIViewDataTests : UiScriptHost
{
    /// <summary>
    /// Call order becomes sibling order, which decides which of two objects with the same name is
    /// written last.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, layout: true);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// The Image gives the root's entry a component key besides gameObject, layoutRect and
    /// transform, which each entry here has.
    /// </summary>
    private static SceneObject Screen()
    {
        var root = new SceneObject("Screen", layout: true);
        root.AddComponent<UIViewData>();
        root.AddComponent<Image>();
        return root;
    }

    /// <summary>
    /// Goes in front of each chunk that uses view, since a Lua local does not outlive its chunk.
    /// </summary>
    private const string View = "local view = CS.SceneObject.Find('Screen'):GetComponent('UIViewData')\n";

    [Fact]
    public void A_root_without_children_adds_only_root_and_keeps_what_the_table_held()
    {
        Screen();
        // The table starts with a key of its own to show that the export adds to it and does not
        // clear it. Both shapes must give the same text when there is nothing below the root.
        var text = Run(View + """
            view:RefreshAllNodes()
            local out = {}
            for _, flat in ipairs({ false, true }) do
              local t = { keep = 1 }
              view:SetUIDataToLuaTabel(t, flat)
              out[#out + 1] = keys(t) .. '|' .. keys(t.root) .. '|' .. t.keep .. '|' .. t.root.gameObject.Name
                .. '|' .. tostring(t.root.transform == t.root.layoutRect)
            end
            return table.concat(out, ' ')
            """);
        // The root's own components, read live, without the view that exports.
        Assert.Equal("keep,root|gameObject,image,layoutRect,transform|1|Screen|true keep,root|gameObject,image,layoutRect,transform|1|Screen|true", text);
    }

    [Fact]
    public void The_nested_shape_trims_names_skips_blank_ones_and_lets_later_writes_win()
    {
        var root = Screen();
        // The spaces around the name are trimmed, so the script finds this object as t.Panel.
        var panel = Child(root, "  Panel  ");
        panel.AddComponent<Image>();
        panel.AddComponent<Button>();
        var second = panel.AddComponent<Image>();
        // Keys are case-sensitive: the child is p.Button, while the panel's own component is
        // p.button, because a component's key is its type name with the first letter in lower
        // case.
        Child(panel, "Button").AddComponent<Button>();
        // This name collides with the panel's own transform entry. Children are written after it,
        // so p.transform ends up as the child's table.
        Child(panel, "transform");
        // A blank name drops the object and everything below it, so Hidden appears nowhere, not
        // even one level up.
        Child(Child(panel, "   "), "Hidden");
        // Only the exporting view is left out of its object's entry. A view on another object is
        // exported like any component, under uIViewData.
        Child(root, "Inner").AddComponent<UIViewData>();

        var text = Run(View + """
            view:RefreshAllNodes()
            local t = {}
            view:SetUIDataToLuaTabel(t, false)
            local p = t.Panel
            return table.concat({ keys(t), keys(p), type(p.transform), p.transform.gameObject.Name, p.Button.button.SceneObject.Name,
              keys(t.Inner), tostring(p['   '] == nil and p.Hidden == nil) }, ' | ')
            """);
        Assert.Equal("Inner,Panel,root | Button,button,gameObject,image,layoutRect,transform | table | transform | Button"
            + " | gameObject,layoutRect,transform,uIViewData | true", text);
        // Of two images, the second one's write is the one left.
        Assert.Same(second, Env.DoString(View + "view:RefreshAllNodes() local t = {} view:SetUIDataToLuaTabel(t, false) return t.Panel.image")[0]);
    }

    [Fact]
    public void The_flat_shape_writes_each_object_after_those_below_it_and_root_last()
    {
        var root = Screen();
        // Both objects want the key Panel. The inner one, with the button, is written first and
        // the outer one replaces it, so flat.Panel has an image and no button.
        var panel = Child(root, "Panel");
        panel.AddComponent<Image>();
        Child(panel, "Panel").AddComponent<Button>();
        // Of two siblings with the same name the later one wins whole: the entries are not merged,
        // so flat.Twin has the button but not the image.
        Child(root, "Twin").AddComponent<Image>();
        Child(root, "Twin").AddComponent<Button>();
        // In the flat shape a child stands beside its parent, so Box holds just its own three
        // keys. The child's name is used as it is, spaces and apostrophe included.
        Child(Child(root, "Box"), "Hidden parent's child").AddComponent<Image>();
        // The screen's own entry is written last under root and replaces this child's, in both
        // shapes.
        Child(root, "root");

        var text = Run(View + """
            view:RefreshAllNodes()
            local flat, nested = {}, {}
            view:SetUIDataToLuaTabel(flat, true)
            view:SetUIDataToLuaTabel(nested, false)
            return table.concat({ keys(flat), tostring(flat.Panel.image ~= nil and flat.Panel.button == nil),
              tostring(flat.Twin.button ~= nil and flat.Twin.image == nil), flat.root.gameObject.Name, keys(flat.Box),
              tostring(nested.Panel.Panel.button ~= nil), nested.root.gameObject.Name }, ' | ')
            """);
        Assert.Equal("Box,Hidden parent's child,Panel,Twin,root | true | true | Screen | gameObject,layoutRect,transform | true | Screen", text);
    }

    [Fact]
    public void The_tree_is_what_was_recorded_until_the_next_refresh()
    {
        var root = Screen();
        var panel = Child(root, "Panel");
        Run(View + "view:RefreshAllNodes() return ''");
        // A rename after recording leaves the key as Panel, but the entry points at the live
        // object, whose Name already reads Renamed.
        panel.Name = "Renamed";
        Child(root, "Late");

        // Does not refresh, so it shows the tree as last recorded. The fallback to t.Renamed lets
        // the same chunk serve after the second refresh.
        const string Export = View + "local t = {} view:SetUIDataToLuaTabel(t, true) return keys(t) .. ' ' .. (t.Panel or t.Renamed).gameObject.Name";
        Assert.Equal("Panel,root Renamed", Run(Export));
        Run(View + "view:RefreshAllNodes() return ''");
        Assert.Equal("Late,Renamed,root Renamed", Run(Export));
    }

    [Fact]
    public void A_screen_from_a_template_exports_its_saved_tree_without_a_refresh()
    {
        // The saved nodes refer to objects, layouts and components by id, as with 2, t2 and c2.
        // Unrecorded is in the hierarchy but not in the nodes, so it must not be exported.
        var template = Template.Parse("""
            { "objects": [ { "id": 1, "name": "Screen", "layout": { "id": "t1" },
              "components": [ { "type": "UIViewData", "fields": { "nodes": { "variables": [
                { "name": "Title", "objectValue": { "ref": 2 },
                  "components": [ { "name": "LayoutRect", "objectValue": { "ref": "t2" } }, { "name": "Text", "objectValue": { "ref": "c2" } } ],
                  "children": [ { "name": "Badge", "objectValue": { "ref": 3 } } ] } ] } } } ],
              "children": [
                { "id": 2, "name": "Title", "layout": { "id": "t2" }, "components": [ { "type": "Kesta.Engine.UI.Text", "id": "c2" } ],
                  "children": [ { "id": 3, "name": "Badge", "layout": {} } ] },
                { "name": "Unrecorded", "layout": {} } ] } ] }
            """, "Screen.json");
        // Two copies of one template show that the saved references lead to each copy's own
        // objects: climbing two parents from Badge must end at First in one and Second in the
        // other.
        var first = template.Instantiate();
        var second = template.Instantiate();
        first.Name = "First";
        second.Name = "Second";

        // The name is put in with Replace because the Lua table braces would break string.Format.
        const string Export = """
            local t = {}
            CS.SceneObject.Find('{0}'):GetComponent('UIViewData'):SetUIDataToLuaTabel(t, false)
            return keys(t) .. ' ' .. keys(t.Title) .. ' ' .. tostring(t.Title.text == t.Title.gameObject:GetComponent('Text'))
              .. ' ' .. tostring(t.Title.layoutRect == t.Title.gameObject.Transform) .. ' ' .. t.Title.Badge.gameObject.Transform.Parent.Parent.SceneObject.Name
            """;
        Assert.Equal("Title,root Badge,gameObject,layoutRect,text,transform true true First", Run(Export.Replace("{0}", "First")));
        Assert.Equal("Title,root Badge,gameObject,layoutRect,text,transform true true Second", Run(Export.Replace("{0}", "Second")));
    }

    [Fact]
    public void A_wrong_table_argument_is_a_clear_script_error_and_the_host_goes_on()
    {
        Screen();
        // A number is turned down when the arguments are matched, while nil gets as far as the
        // export's own check, hence two different messages.
        Assert.Contains("invalid arguments to UIViewData.SetUIDataToLuaTabel!", Fails(View + "view:SetUIDataToLuaTabel(42, false)").LuaMessage);
        Assert.Contains("needs a Lua table to write into", Fails(View + "view:SetUIDataToLuaTabel(nil, true)").LuaMessage);
        Assert.Equal("root", Run(View + "local t = {} view:SetUIDataToLuaTabel(t, true) return keys(t)"));

        // A script that cleared the tree still gets the root's entry.
        Assert.Equal("root", Run(View + "view.nodes = nil local t = {} view:SetUIDataToLuaTabel(t, false) return keys(t)"));
    }

    [Fact]
    public void A_tree_deeper_than_the_limit_is_a_script_error_in_record_and_export_and_the_host_goes_on()
    {
        var root = Screen();
        // Recording walks the live hierarchy.
        var at = root;
        // Puts 1001 objects below the root, one more than the limit.
        for (int i = 0; i < GameObjectNode.MaxDepth + 1; i++)
            at = Child(at, "L" + i);
        Assert.Contains("RefreshAllNodes: the screen is nested deeper than 1000 levels", Fails(View + "view:RefreshAllNodes()").LuaMessage);

        // Exporting walks the recorded tree, which a file may hold at any depth: 100,000 levels used to end the process.
        var view = root.GetComponent<UIViewData>()!;
        // Links the nodes in a loop, since building 100,000 levels by recursion could overflow the
        // stack in the test itself. The top node counts as a level, so Chain(1) has no children.
        GameObjectNode Chain(int depth)
        {
            var top = new GameObjectNode();
            top.SetValue(new SceneObject("N"));
            var node = top;
            for (int i = 1; i < depth; i++)
            {
                var child = new GameObjectNode();
                // Every node has the same name, so the script below can descend by reading N over
                // and over.
                child.SetValue(new SceneObject("N"));
                node.AddChildNode(child);
                node = child;
            }
            return top;
        }
        view.nodes = new NodeArray();
        view.nodes.Add(Chain(100_000));
        // Both shapes have to stop at the limit, as each walks the recorded tree.
        foreach (string flat in new[] { "false", "true" })
            Assert.Contains("SetUIDataToLuaTabel: the screen is nested deeper than 1000 levels",
                Fails(View + $"view:SetUIDataToLuaTabel({{}}, {flat})").LuaMessage);
        view.nodes = new NodeArray();
        // A chain of exactly MaxDepth is still allowed, and the script counts all 1000 levels.
        view.nodes.Add(Chain(GameObjectNode.MaxDepth));
        Assert.Equal("1000", Run(View + """
            local t = {}
            view:SetUIDataToLuaTabel(t, false)
            local n, at = 0, t
            while at.N do n = n + 1; at = at.N end
            return n
            """));
    }
}

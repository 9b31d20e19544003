/*
 * Loads one template that names many UI and rendering components and checks that its JSON fields
 * arrive as typed values. The component types are registered first, then the text is parsed and
 * instantiated, and the resulting objects are found by child index and component type. Between
 * them the fields cover enums, numbers, flags, references, a gradient and a curve.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class SceneFileControlTests : UiFixture
{
    [Fact]
    public void A_template_names_the_controls_effects_and_their_references_curves_and_gradients()
    {
        // Must come before the template is used, since the text refers to components by type name.
        BuiltInComponents.Register();
        var root = Template.Parse("""
            { "objects": [ { "id": 1, "name": "Screen", "layout": { "sizeDelta": [400, 400] }, "components": [
                { "type": "Kesta.Engine.UI.ToggleGroup", "id": "g" },
                { "type": "Kesta.Engine.UI.ScrollView", "fields": { "content": { "ref": 2 }, "movementType": "Clamped" } } ],
              "children": [
                { "id": 2, "name": "Content", "layout": { "sizeDelta": [400, 900] }, "components": [
                  { "type": "Kesta.Engine.UI.GridLayoutGroup", "fields": { "cellSize": [50, 50], "constraint": "FixedColumnCount", "constraintCount": 4 } } ] },
                { "id": 3, "name": "Sound", "layout": {}, "components": [
                  { "type": "Kesta.Engine.UI.Toggle", "fields": { "isOn": true, "group": { "ref": 1 } } },
                  { "type": "Kesta.Engine.UI.InputField", "fields": { "contentType": "IntegerNumber", "characterLimit": 2 } } ] },
                { "id": 4, "name": "Sparks", "components": [
                  { "type": "Kesta.Engine.Rendering.ParticleSystem", "fields": { "maxParticles": 64,
                    "colorOverLifetime": { "times": [0, 1], "colors": ["#FF8000", "#FF000000"] },
                    "sizeOverLifetime": { "Keys": [ { "Time": 0, "Value": 1, "InTangent": -0.75, "OutTangent": -0.75 },
                                                     { "Time": 1, "Value": 0.25, "InTangent": -0.75, "OutTangent": -0.75 } ] } } },
                  { "type": "Kesta.Engine.Rendering.TrailRenderer", "fields": { "time": 0.5 } },
                  { "type": "Kesta.Engine.Rendering.SpriteRenderer", "fields": { "flipX": true, "sortingOrder": 3 } } ] } ] } ] }
            """, "screen.template.json").Instantiate();
        var scroll = root.GetComponent<ScrollView>()!;
        // The reference names object 2, which is defined further down in the text, so references
        // have to be resolved across the whole template.
        Assert.Same(root.Transform.Children[0], scroll.Content);
        Assert.Equal(ScrollMovement.Clamped, scroll.MovementType);
        var toggle = root.Transform.Children[1].SceneObject.GetComponent<Toggle>()!;
        // The toggle refers to object 1, not to a component, and receives the ToggleGroup found on
        // that object.
        Assert.Same(root.GetComponent<ToggleGroup>(), toggle.Group);
        var field = toggle.GetComponent<InputField>()!;
        field.Text = "1a234";
        // The letter is dropped before the limit is applied: "1a234" becomes "1234" and then "12".
        // Cutting to two characters first would leave "1".
        Assert.Equal("12", field.Text);
        var sparks = root.Transform.Children[2].SceneObject;
        var fx = sparks.GetComponent<ParticleSystem>()!;
        Assert.Equal(64, fx.MaxParticles);
        // Halfway between the two colour keys. Just the red channel is compared, to two decimals.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f).R, fx.ColorOverLifetime!.Evaluate(0.5f).R, 2);
        // Both tangents equal the slope between the keys, (0.25 - 1) / 1 = -0.75, so the curve is
        // a straight line and its middle is (1 + 0.25) / 2 = 0.625.
        Assert.Equal(0.625f, fx.SizeOverLifetime!.Evaluate(0.5f), 3);
        Assert.Equal(0.5f, sparks.GetComponent<TrailRenderer>()!.Time);
        Assert.True(sparks.GetComponent<SpriteRenderer>()!.FlipX);
        Assert.Equal(4, root.Transform.Children[0].SceneObject.GetComponent<GridLayoutGroup>()!.ConstraintCount);
    }
}

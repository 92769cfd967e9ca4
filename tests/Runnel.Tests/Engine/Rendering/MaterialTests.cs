/*
 * Checks which renderers share a material, and that what is written to one shows in the quads of
 * the renderers using it. Reading sharedMaterial leaves the sharing as it is, while reading
 * material gives a renderer its own copy the first time and the same object afterwards. The order
 * of reads therefore matters here: asking for material too early would end the sharing under test.
 * The last test covers a material's properties alone, without a scene.
 */
using Runnel.Engine;
using static Runnel.Tests.Engine.Rendering.RenderFixtures;

namespace Runnel.Tests.Engine.Rendering;

public class MaterialTests
{
    [Fact]
    public void Renderers_share_the_sprite_material_until_one_asks_for_its_own()
    {
        using var t = new TempScene();
        var a = AddSprite(t.scene, "a", Block());
        var b = AddSprite(t.scene, "b", Block());
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        Assert.Same(t.scene.rendering.defaultMaterial, a.sharedMaterial);

        var own = a.material;
        Assert.NotSame(b.sharedMaterial, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.SetFloat("_FlashAmount", 0.75f);
        own.SetColor("_FlashColor", Color.red);

        // Both sprites have equal layer and order and draw one quad each, so quads[0] is a's and
        // quads[1] is b's.
        var quads = Prepare(t.scene);
        Assert.Equal((0.75f, Color.red), (quads[0].flashAmount, quads[0].flashColor));
        Assert.Equal(0f, quads[1].flashAmount);

        // Writing the shared material reaches every renderer still using it, not the one with its own.
        b.sharedMaterial.SetFloat(Material.FlashAmountID, 0.25f);
        quads = Prepare(t.scene);
        Assert.Equal(0.75f, quads[0].flashAmount);
        Assert.Equal(0.25f, quads[1].flashAmount);
    }

    [Fact]
    public void A_material_given_is_the_renderers_own_and_a_shared_one_given_is_copied_on_the_next_ask()
    {
        using var t = new TempScene();
        var r = AddSprite(t.scene, "r", Block());
        var given = new Material(t.scene.rendering.defaultMaterial);
        r.material = given;
        // Its own already: asking for it again is no copy.
        Assert.Same(given, r.material);

        // A shared material in its place is shared, not owned: the renderer's own is a fresh copy of it.
        var shared = new Material(t.scene.rendering.defaultMaterial);
        shared.SetFloat(Material.FlashAmountID, 0.5f);
        r.sharedMaterial = shared;
        var own = r.material;
        // The copy starts with the shared 0.5 and then goes its own way: writing 0.9 to it leaves
        // the shared one at 0.5.
        Assert.NotSame(shared, own);
        Assert.Equal(0.5f, own.GetFloat(Material.FlashAmountID));
        own.SetFloat(Material.FlashAmountID, 0.9f);
        Assert.Equal(0.5f, shared.GetFloat(Material.FlashAmountID));
    }

    [Fact]
    public void A_copy_of_a_renderer_with_its_own_material_gets_its_own_copy_of_it()
    {
        using var t = new TempScene();
        var original = AddSprite(t.scene, "body", Block());
        original.material.SetFloat("_FlashAmount", 0.3f);
        var plain = AddSprite(t.scene, "plain", Block());
        t.scene.Begin();

        var copy = t.scene.Instantiate(original.gameObject).GetComponent<SpriteRenderer>()!;
        var plainCopy = t.scene.Instantiate(plain.gameObject).GetComponent<SpriteRenderer>()!;
        Assert.NotSame(original.material, copy.material);
        Assert.Equal(0.3f, copy.material.GetFloat("_FlashAmount"));
        copy.material.SetFloat("_FlashAmount", 0.9f);
        Assert.Equal(0.3f, original.material.GetFloat("_FlashAmount"));
        // Compared through sharedMaterial, since asking for material would give each renderer its
        // own copy and hide the sharing.
        Assert.Same(plain.sharedMaterial, plainCopy.sharedMaterial);
        // Two originals and two copies, one quad each.
        Assert.Equal(4, Prepare(t.scene).Length);
    }

    [Fact]
    public void Properties_are_found_by_name_or_number_and_unset_ones_read_as_zero()
    {
        var m = new Material();
        Assert.Equal(Material.PropertyToID("_Glow"), Material.PropertyToID("_Glow"));
        Assert.NotEqual(Material.PropertyToID("_Glow"), Material.FlashAmountID);
        Assert.False(m.HasProperty("_Glow"));
        Assert.Equal(0f, m.GetFloat("_Glow"));
        Assert.Equal(Color.clear, m.GetColor("_Tint"));
        // Five floats and a colour go into one material; _P3 reading back 3 shows that later
        // entries leave earlier ones in place.
        for (int i = 0; i < 5; i++) m.SetFloat("_P" + i, i);
        m.SetColor("_Tint", Color.blue);
        Assert.True(m.HasProperty("_Tint"));
        Assert.Equal(3f, m.GetFloat("_P3"));
        Assert.Equal(Color.blue, m.GetColor("_Tint"));
        Assert.True(Material.CreateSpriteDefault().HasProperty("_FlashColor"));
    }
}

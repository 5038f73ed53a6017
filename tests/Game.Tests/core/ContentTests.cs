/*
 * Checks the shipped content, the loader's error messages and the building of models into scene
 * objects and icons. The first and last tests read the shared shipped set, while the failure tests
 * work on a temporary copy that they damage and load again. BadContent supplies the damage as
 * short edit strings, Apply carries them out on the parsed JSON, and GameContent.Load must then
 * throw a ContentException. The message text is compared, so rewording an error in the loader
 * means changing the rows here.
 */
using System.Text.Json.Nodes;
using Core.Data;
using Hordekeep.Engine;
using System.Globalization;

namespace Hordekeep.GameTests.CoreTests;

public sealed class ContentTests : CoreTest
{
    [Fact]
    public void The_shipped_content_covers_every_castle_and_enough_items()
    {
        var c = ContentFixture.Shipped;
        foreach (var type in Enum.GetValues<CastleType>())
        {
            // Sorted by level so that neighbours in the list are neighbouring upgrades.
            var ladder = c.CastleStats.Where(s => s.castleType == type).OrderBy(s => s._castleLevel).ToList();
            // Comparing whole sequences demands each level exactly once; a gap or a duplicate
            // fails here.
            Assert.Equal(Enum.GetValues<CastleLevel>(), ladder.Select(s => s._castleLevel));
            for (int i = 1; i < ladder.Count; i++)
            {
                // The occupied castle's total, base plus additional, has to rise at every step.
                Assert.True(ladder[i].OccupiedCastleHP + ladder[i].AdditionalCastleHP > ladder[i - 1].OccupiedCastleHP + ladder[i - 1].AdditionalCastleHP, $"{type} level {i}");
                // Free HP and damage may stay level between two steps but may not fall.
                Assert.True(ladder[i].FreeCastleHP >= ladder[i - 1].FreeCastleHP && ladder[i].Damage >= ladder[i - 1].Damage, $"{type} level {i}");
            }
            // Rules out a ladder with the same damage throughout, which the step check alone would
            // let pass.
            Assert.True(ladder[^1].Damage > ladder[0].Damage);
            Assert.All(ladder, s => Assert.NotNull(s.CastleModel));
            // Exactly one skin has to point at the model of the lowest level, which ties the skin
            // to its castle type.
            Assert.Single(c.CastleSkins, s => s.Skin == ladder[0].CastleModel);
        }
        Assert.Equal(Enum.GetValues<CastleType>().Length, c.CastleSkins.Count);
        Assert.True(c.Skins.Count >= 8 && c.Skins.Count(s => s.IsVip) == 2);
        Assert.True(c.Hats.Count >= 8 && c.Hats.Count(s => s.IsVip) == 2);
        Assert.All(c.Skins, s => Assert.Equal(SkinType.Skin, s.SkinType));
        Assert.Contains(c.DefaultSkin, c.SkinModels.Opjects);
        // Same items in the same order, so an index means the same hat in both lists.
        Assert.Equal(c.Hats.Select(h => h.Skin), c.HatModels.Opjects);
    }

    /// <summary>
    /// Each row holds the file, the edit for Apply and the start of the expected message. The
    /// indexes are positions in the shipped arrays, so reordering that data breaks rows: setting
    /// stats[13] to level 1 is a duplicate only because it is an Aztec entry and another Aztec
    /// entry already has level 1.
    /// </summary>
    public static TheoryData<string, string, string> BadContent => new()
    {
        { "castles.json", "stats[0].damage=", "data/castles.json: stats[0] (Castle level 0): missing \"damage\"" },
        { "castles.json", "stats[3].freeHP=\"many\"", "data/castles.json: stats[3] (Castle level 3): \"freeHP\" must be a whole number" },
        { "castles.json", "stats[5].type=\"Moon\"", "data/castles.json: stats[5]: \"type\" is \"Moon\", not one of Castle, Aztec" },
        { "castles.json", "stats[13].level=1", "data/castles.json: stats[13] (Aztec level 1): listed twice" },
        { "castles.json", "castles[1].model=\"Nowhere\"", "data/castles.json: castles[1] (Aztec): \"model\" names the model \"Nowhere\"" },
        { "castles.json", "cannons[0].model=\"Nowhere\"", "data/castles.json: cannons[0] \"Nowhere\": \"model\" names the model \"Nowhere\", which \"models\" does not define" },
        { "castles.json", "cannons[0].delay=0", "data/castles.json: cannons[0] \"CastleCity\": \"delay\" must be a number above 0" },
        { "castles.json", "models[0].parts[2].color=\"red\"", "data/castles.json: models[0] \"CastleKeep\" part 2: \"color\" is \"red\", not a colour" },
        { "skins.json", "skins[2].palette.body=", "data/skins.json: figure (for skins[2] \"SkinNinja\") part 4: \"color\" names the colour slot \"body\"" },
        { "skins.json", "skins[1].name=\"SkinClassic\"", "data/skins.json: skins[1] \"SkinClassic\": the name \"SkinClassic\" is already used" },
        { "skins.json", "skins[0].parts[0].shape=\"Pyramid\"", "data/skins.json: skins[0] \"SkinClassic\" part 0: \"shape\" is \"Pyramid\"" },
        { "hats.json", "hats[3].name=\"Score\"", "data/hats.json: hats[3] \"Score\": the name \"Score\" is taken by a progress key" },
        { "hats.json", "hats[0].parts[1].position=[1,2]", "data/hats.json: hats[0] \"HatCap\" part 1: \"position\" must be a list of three numbers" },
        { "templates.json", "follower=", "data/templates.json: top level: missing \"follower\"" },
        { "templates.json", "castle.triggerRadius=0", "data/templates.json: castle: \"triggerRadius\" is 0, it must be above 0" },
        { "templates.json", "castle.enterPoint=[0,0,1]", "data/templates.json: castle: \"enterPoint\" lies inside the castle's \"obstacleRadius\" of 1.4" },
        { "templates.json", "castle.interactPoint=[0,-1,3]", "data/templates.json: castle: \"interactPoint\" is (0, -1, 3), beyond 10 m of the centre or below the ground" },
        { "templates.json", "castle.polePosition=[30,1,0]", "data/templates.json: castle: \"polePosition\" is (30, 1, 0), beyond 10 m" },
        { "templates.json", "leader.flash.lifetime=[0.35,0.2]", "data/templates.json: leader flash: \"lifetime\" is [0.35, 0.2]: it needs 0 < min <= max" },
        { "templates.json", "castle.confetti.count=0", "data/templates.json: castle confetti: \"count\" is 0, outside 1..1000" },
        { "templates.json", "leader.flashWhiten=2", "data/templates.json: leader: \"flashWhiten\" is 2, outside 0..1" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void A_bad_entry_fails_the_load_naming_file_and_entry(string file, string edit, string expected)
    {
        // The copy is otherwise intact, so the edited entry is the only reason for the load to
        // fail.
        var root = ContentFixture.CopyToTemp();
        try
        {
            var path = Path.Combine(root, "data", file);
            var doc = JsonNode.Parse(File.ReadAllText(path))!;
            Apply(doc, edit);
            File.WriteAllText(path, doc.ToJsonString());
            var e = Assert.Throws<ContentException>(() => GameContent.Load(root));
            // Only the start is compared, because several rows leave out the end of the message.
            Assert.StartsWith(expected, e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_missing_or_broken_file_is_named()
    {
        var root = ContentFixture.CopyToTemp();
        try
        {
            File.WriteAllText(Path.Combine(root, "data", "hats.json"), "{\"hats\": [ {\"name\": ");
            var e = Assert.Throws<ContentException>(() => GameContent.Load(root));
            Assert.StartsWith("data/hats.json: line 1: not valid JSON", e.Message);

            // hats.json is still broken at this point, so the error must name the missing
            // skins.json in preference to it.
            File.Delete(Path.Combine(root, "data", "skins.json"));
            e = Assert.Throws<ContentException>(() => GameContent.Load(root));
            // Missing is told apart from damaged.
            Assert.Equal("data/skins.json: file: not found", e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>Applies "a[1].b=value" (an empty value removes the member).</summary>
    private static void Apply(JsonNode doc, string edit)
    {
        // Only the first equals sign splits the edit, so the value may contain more of them. An
        // edit without one makes the slice below throw.
        var eq = edit.IndexOf('=');
        // Dots are split only on the path side, so a value such as [0.35,0.2] stays whole.
        var path = edit[..eq].Split('.');
        var value = edit[(eq + 1)..];
        JsonNode node = doc;
        for (int i = 0; i < path.Length; i++)
        {
            // For "stats[13].level=1" the first step gives member "stats" and index 13, and the
            // second gives "level" without an index, which is where the value is written.
            var step = path[i];
            string member = step;
            int? index = null;
            if (step.EndsWith(']'))
            {
                var b = step.IndexOf('[');
                member = step[..b];
                index = int.Parse(step[(b + 1)..^1], CultureInfo.InvariantCulture);
            }
            bool last = i == path.Length - 1;
            if (last && index is null)
            {
                var obj = node.AsObject();
                // The member is removed, not set to null, so that the loader reports it as
                // missing.
                if (value.Length == 0) obj.Remove(member);
                else obj[member] = JsonNode.Parse(value);
                return;
            }
            // A misspelt member on the way gives null here, and the next access throws instead of
            // the edit being lost unnoticed.
            node = node[member]!;
            if (index is { } k)
            {
                // A path that ends in an index replaces the whole array element.
                if (last) { node.AsArray()[k] = JsonNode.Parse(value); return; }
                node = node[k]!;
            }
        }
    }

    [Fact]
    public void Models_build_into_scene_objects_and_pictures()
    {
        var hat = ContentFixture.Shipped.Hats[0];
        var parent = new GameObject("Leader").transform;
        parent.position = new System.Numerics.Vector3(4, 0, 2);
        var go = hat.Skin.Instantiate(parent);
        Assert.Equal(hat.name, go.name);
        Assert.Same(parent, go.transform.parent);
        // The new object sits at the parent's position and not at the world origin; the parent was
        // moved off the origin to tell the two apart.
        Assert.Equal(parent.position, go.transform.position);
        var renderer = go.GetComponent<MeshRenderer>()!;
        // The scene object shares the template's mesh; it gets no copy of its own.
        Assert.Same(hat.Skin.mesh, renderer.mesh);
        Assert.Equal(hat.Skin.parts.Select(p => p.color), renderer.mesh!.parts.Select(p => p.color!.Value));

        var unlock = hat.UnlockSprite.texture!;
        var locked = hat.LockSprite.texture!;
        // Reading the property twice must give the same object, so the picture is not made again
        // on each read.
        Assert.Same(hat.UnlockSprite, hat.UnlockSprite);
        Assert.Equal((ItemIcons.Size, ItemIcons.Size), (unlock.width, unlock.height));
        // The corner lies outside the drawn hat and must be fully transparent.
        Assert.Equal(0f, unlock.GetPixel(0, 0).a);
        // The unlocked picture shows the cap's red; the locked one a golden padlock over a dark shape.
        Assert.Contains(Pixels(unlock), c => c.a > 0.9f && c.r > 0.6f && c.g < 0.35f);
        Assert.DoesNotContain(Pixels(locked), c => c.a > 0.9f && c.r > 0.6f && c.g < 0.35f);
        // The sample is taken twelve pixels left of the middle and at 62% of the height, a place
        // the padlock covers.
        var centre = locked.GetPixel(ItemIcons.Size / 2 - 12, (int)(ItemIcons.Size * 0.62f));
        Assert.True(centre.r > 0.8f && centre.g > 0.6f && centre.b < 0.4f, centre.ToString());
    }

    private static IEnumerable<Color> Pixels(Texture2D t)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++) yield return t.GetPixel(x, y);
    }
}

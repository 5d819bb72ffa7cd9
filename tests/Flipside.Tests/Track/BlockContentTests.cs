/*
 * Checks the road from a block's JSON text to a playable set: the text is parsed into a template,
 * a scene instantiates the template, and a whole set must pass its rules before the game will
 * build. Single blocks come from literals in the tests, so a case differs from a good block in one
 * known place. The set tests read the real content folder, or a temporary copy of its blocks with
 * the tutorial left out. Refusals are judged by the file and field that the exception names,
 * because that is what leads a content author to the mistake.
 */
using Flipside.Composition;
using Flipside.Engine;
using Flipside.Languages;
using Flipside.Player;
using Flipside.Souls;
using Flipside.Tests.Services;
using Flipside.Track;

namespace Flipside.Tests.Track;

public class BlockContentTests
{
    /// <summary>
    /// One block that uses every optional list, so a single parse reaches the builder of each kind
    /// of piece. The track has a gap from 8 to 11.5 and ends at 20, equal to the length, as the
    /// loader demands.
    /// </summary>
    private const string Valid = """
        {
          "type": "Action", "entrance": "Both", "exit": "Top", "difficulty": 2, "length": 20,
          "track": [ { "from": 0, "to": 8 }, { "from": 11.5, "to": 20 } ],
          "obstacles": [ { "x": 14, "side": "Bottom", "width": 0.6, "height": 1 } ],
          "trails": [ { "soul": "Dark", "count": 3, "x": 5, "start": [-1, 0.5], "startTangent": [0, 2], "endTangent": [0, 2], "end": [1, 0.5] } ],
          "speedTriggers": [ { "x": 1 } ],
          "messages": [ { "x": 2, "width": 3, "text": "Jump!" } ]
        }
        """;

    /// <summary>
    /// Read from beside the test binaries, so the result doesn't depend on the working directory of
    /// the test run.
    /// </summary>
    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void AValidBlockBuildsItsPiecesOnTheirLayers()
    {
        var template = BlockTemplateLoader.Parse("sample", Valid);
        var scene = TrackFixture.NewScene();

        var root = scene.Instantiate(template);

        var block = root.GetComponent<Block>()!;
        Assert.Equal("sample", root.Name);
        Assert.Equal((BlockType.Action, BlockAccess.Both, BlockAccess.Top, 2), (block.BlockType, block.Entrance, block.Exit, block.Difficulty));
        Assert.Equal(0f, block.Bounds.Min.X);
        Assert.Equal(20f, block.Bounds.Max.X);
        // The side alone decides the height here: "Bottom" must put the whole box under y = 0, so
        // even its upper edge is negative.
        var obstacle = root.FindDescendant("Obstacle")!;
        Assert.Equal(scene.Physics.NameToLayer(TrackLayers.Obstacle), obstacle.Layer);
        Assert.True(obstacle.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.True(obstacle.GetComponent<BoxCollider2D>()!.Bounds.Max.Y < 0f);
        Assert.Equal(3, root.FindDescendant("Soul Trail")!.Children.Count);
        Assert.All(root.FindDescendant("Soul Trail")!.Children, s => Assert.Equal(Coin.CoinType.Dark, s.GetComponent<Coin>()!.type));
        Assert.NotNull(root.FindDescendant("Speed Trigger")!.GetComponent<RefreshSpeedTrigger>());
        Assert.Equal("Jump!", root.FindDescendant("Message Trigger")!.GetComponent<MessageTrigger>()!.messageText);
        Assert.All(root.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.NotEqual("Untagged", r.GameObject.Tag));
    }

    // The spawner's cheap question must get the answer the whole box gives, whatever part of the block reaches furthest.
    [Fact]
    public void ABlockEndsBeforeAPointExactlyWhenItsBoundsDo()
    {
        var scene = TrackFixture.NewScene();
        var root = scene.Instantiate(BlockTemplateLoader.Parse("sample", Valid));
        // Moved by 3, the block of length 20 ends at 23. The points 22.9, 23 and 23.001 lie close
        // around that end, and 23 itself is not past it because the comparison is strict.
        root.Transform.Position = new System.Numerics.Vector3(3f, 0f, 0f);
        var block = root.GetComponent<Block>()!;
        var soul = root.FindDescendant("Soul Trail")!.Children[2];
        float[] points = [-1f, 3f, 22.9f, 23f, 23.001f, 26f, 40f];

        // Bounds are the reference and EndsBefore the shortcut under test. The state goes into the
        // message, since the same points are tried again after each change.
        void Agree(string state)
        {
            foreach (var x in points)
            {
                Assert.True(block.Bounds.Max.X < x == block.EndsBefore(x), $"{state}, x = {x}: bounds end at {block.Bounds.Max.X}");
            }
        }

        Agree("as laid");
        // The soul now lies beyond the track's end at 23, so an answer taken from the track alone
        // would go wrong at 23.001.
        soul.Transform.Position = new System.Numerics.Vector3(25.5f, 1f, 0f);
        Agree("a soul past the end");
        // Parking changes which parts count, so an end remembered from the earlier state would
        // show up here. No particular end is expected, just that both answers still agree.
        soul.SetActive(false);
        Agree("that soul parked");
        root.SetActive(false);
        Agree("the block parked");
    }

    /// <summary>
    /// Each row breaks one thing and gives the path expected for it. Text that isn't whole JSON has
    /// no field to blame and reports "(document)"; an item in a list is named with its index, as in
    /// "track[0].to". A missing track is reported under its own name, and a length of 6 over a
    /// track ending at 4 is blamed on the length.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"Action\", ", "(document)")]
    [InlineData("{ \"type\": \"Sprint\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ] }", "type")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Left\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ] }", "entrance")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"None\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ] }", "exit")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"colour\": 1 }", "colour")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": \"far\" } ] }", "track[0].to")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4 }", "track")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 6, \"track\": [ { \"from\": 0, \"to\": 4 } ] }", "length")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": -1, \"to\": 4 } ] }", "track[0].from")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"obstacles\": [ { \"x\": 1, \"side\": \"Top\", \"width\": 0.2, \"height\": 1 } ] }", "obstacles[0].width")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"obstacles\": [ { \"x\": 1, \"side\": \"Up\", \"width\": 1, \"height\": 1 } ] }", "obstacles[0].side")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"trails\": [ { \"soul\": \"Gold\", \"count\": 2, \"x\": 2, \"start\": [0, 0], \"startTangent\": [0, 0], \"endTangent\": [0, 0], \"end\": [0, 0] } ] }", "trails[0].soul")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"trails\": [ { \"soul\": \"Light\", \"count\": 2, \"x\": 2, \"start\": [0], \"startTangent\": [0, 0], \"endTangent\": [0, 0], \"end\": [0, 0] } ] }", "trails[0].start")]
    [InlineData("{ \"type\": \"Rest\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"colorMix\": true }", "colorMix")]
    [InlineData("{ \"type\": \"ColorMix\", \"entrance\": \"Both\", \"exit\": \"Both\", \"length\": 4, \"track\": [ { \"from\": 0, \"to\": 4 } ], \"colorMix\": true }", "length")]
    public void ABadBlockIsRefusedNamingTheFileAndTheField(string json, string field)
    {
        // The block is called "bad" and its file "bad.json", so the assertions can tell that the
        // exception carries the file and not the block's name.
        var e = Assert.Throws<BlockContentException>(() => BlockTemplateLoader.Parse("bad", json, "bad.json"));

        Assert.Equal("bad.json", e.File);
        Assert.Equal(field, e.Field);
        // The prefix alone is fixed; the wording of the reason after it may change without
        // touching this test.
        Assert.StartsWith($"Block 'bad.json', field '{field}': ", e.Message);
    }

    /// <summary>
    /// Guards the content itself: an edit to a shipped block that breaks a set rule fails here and
    /// not at the player's start.
    /// </summary>
    [Fact]
    public void TheShippedSetLoadsAndMeetsTheSetRules()
    {
        var templates = BlockTemplateLoader.LoadDirectory(Path.Combine(ContentDirectory, "blocks"));

        BlockTemplateLoader.CheckSet(templates, 3);
        Assert.True(templates.Length >= 30);
        Assert.True(templates.Count(t => t.Type == BlockType.Starting) >= 2);
        // An empty result means that the validator found nothing to report about which block can
        // follow which.
        Assert.Empty(BlockValidator.CheckFollowers(templates));
        var tutorial = Assert.Single(templates, t => t.Type == BlockType.Tutorial);
        // The hints are terms; what the player reads is their English text (the other languages follow it).
        var terms = new LocalizationPackage();
        TermsFile.Load(terms, Path.Combine(ContentDirectory, TermsFile.RelativePath), GameLanguages.Codes, strict: false);
        var texts = tutorial.Definition.Messages.Select(m => terms.GetTranslation(m.Text!)).ToArray();
        Assert.Contains(texts, t => t.Contains("jump", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(texts, t => t.Contains("other side", StringComparison.OrdinalIgnoreCase));
        // Requires at least two different difficulties among the action blocks; a set where they
        // were all equal would fail.
        var actions = templates.Where(t => t.Type == BlockType.Action).Select(t => t.Definition.Difficulty).ToArray();
        Assert.True(actions.Max() > actions.Min());
    }

    [Fact]
    public void TheGameDoesNotStartOnASetWithoutATutorialBlock()
    {
        // The random part of the name keeps test runs at the same time out of each other's
        // folders.
        var content = Path.Combine(Path.GetTempPath(), "flipside-blocks-" + Guid.NewGuid().ToString("N"));
        var blocks = Directory.CreateDirectory(Path.Combine(content, "blocks")).FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(ContentDirectory, "blocks"), "*.json"))
            {
                // The kind is read from the parsed file, so renaming the tutorial's file can't let
                // it slip into the copy.
                if (BlockTemplateLoader.LoadFile(file).Type != BlockType.Tutorial)
                {
                    File.Copy(file, Path.Combine(blocks, Path.GetFileName(file)));
                }
            }

            // The data folder is the temporary one too, so whatever the game writes there before
            // it refuses goes away with the clean-up.
            var options = new GameOptions
            {
                ContentDirectory = content,
                DataDirectory = content,
            }.WithCloudFolder();
            var e = Assert.Throws<BlockContentException>(() => GameScene.Build(options));
            Assert.Equal("type", e.Field);
            Assert.Contains("Tutorial", e.Problem);
        }
        finally
        {
            // Runs when an assertion fails as well, so a failing test leaves no folder behind.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// First row: one tutorial, two rests and the starting block added below make four blocks,
    /// which have their openings but are too few. Second row: five starting blocks and no tutorial,
    /// so the refusal names the type.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Rest, 1, 3, "(count)")]
    [InlineData(BlockType.Starting, 0, 5, "type")]
    public void ASetWithoutItsOpeningsOrTooSmallIsRefused(BlockType kind, int tutorials, int count, string field)
    {
        var templates = new List<BlockTemplate>();
        for (var i = 0; i < count; i++)
        {
            var type = i < tutorials ? BlockType.Tutorial : kind;
            // The doubled dollar sign makes double braces the placeholders, which leaves JSON's
            // single braces as plain text. The length equals the end of the track, so each block
            // is good by itself and the set check is what throws.
            templates.Add(BlockTemplateLoader.Parse($"b{i}", $$"""{ "type": "{{type}}", "entrance": "Both", "exit": "Both", "length": 4, "track": [ { "from": 0, "to": 4 } ] }"""));
        }

        // Without a starting block this case could be refused for its missing opening, and the
        // count rule would go untested.
        if (kind == BlockType.Rest)
        {
            templates.Add(BlockTemplateLoader.Parse("s", """{ "type": "Starting", "entrance": "Both", "exit": "Both", "length": 4, "track": [ { "from": 0, "to": 4 } ] }"""));
        }

        var e = Assert.Throws<BlockContentException>(() => BlockTemplateLoader.CheckSet(templates, 3));
        Assert.Equal(field, e.Field);
    }
}

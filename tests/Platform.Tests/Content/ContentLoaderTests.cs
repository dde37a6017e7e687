/*
 * Loads one valid set of content and checks that what the files say arrives in records, scene
 * objects and template instances. The constants hold the JSON, the field initialiser writes them
 * to a folder, and the constructor loads that folder into a headless host before each test runs.
 * Tests then read records through Host.Content, open "Street" or instantiate "Coin". The expected
 * values are those in the JSON, so a change to a constant must be matched in the assertions.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// The two records form a ring, so neither order of declaration could satisfy both references
    /// in one pass. The text also holds a line comment and trailing commas, which the loader must
    /// accept. The second step leaves out "events" and sets "missionText" to null.
    /// </summary>
    private const string Steps = """
        // Each step points at the other: the second is named before it is declared.
        {"records": [
          {"type": "ContentStep", "id": "step-1", "stepID": 1, "next": "step-2", "events": ["intro_crash", "rain"],},
          {"type": "ContentStep", "id": "step-2", "stepID": 2, "next": "step-1", "template": "Coin", "missionText": null},
        ]}
        """;

    /// <summary>
    /// The two shapes spell the same things differently: kind by name and by number, colour as hex
    /// with or without alpha and as a list of four numbers.
    /// </summary>
    private const string Tree = """
        {"type": "Art", "id": "tree", "shapes": [
          /* crown */ {"kind": "Circle", "center": [0, 1.5], "radius": 0.8, "fill": "#3A7D44", "fillBottom": "#2B5E33FF"},
          {"kind": 0, "center": [0, 0.4], "size": [0.3, 1], "fill": [0.4, 0.25, 0.1, 1]},
        ]}
        """;

    /// <summary>
    /// This file is written at the top of the folder, not in a subfolder, and its record must still
    /// be found.
    /// </summary>
    private const string Sounds = """
        {"records": [{"type": "AudioClip", "id": "ding", "sampleRate": 8000, "recipe": {"parts": [{"wave": "Sine", "frequency": 880, "duration": 0.25}]}}]}
        """;

    /// <summary>
    /// References in a template are paths from its root's children: "Shine", then "Shine/Glint",
    /// while "." is the root itself. They must be resolved anew for each instance. The root's
    /// position of [9, 9] is there to be overridden by the one given to Instantiate.
    /// </summary>
    private const string Coin = """
        {"id": "Coin", "root": {
          "name": "Coin", "position": [9, 9],
          "components": [{"type": "ContentMover", "anchor": "Shine", "buddy": ".", "notes": ["spin"], "route": [{"marker": "Shine/Glint"}]}],
          "children": [{"name": "Shine", "position": [0, 0.5], "children": [{"name": "Glint"}]}],
        }}
        """;

    /// <summary>
    /// Holds a field of each kind that ContentMover is tested with. Scene references are paths from
    /// the top, with or without a leading slash, and several point forward: "World/Door" and "Boss"
    /// come after the player that names them. "Boss" is disabled and sets "glow" to null.
    /// </summary>
    private const string Street = """
        {
          "name": "Street",
          "objects": [
            {"name": "World", "children": [
              {"name": "Player", "tag": "Player", "position": [1, 2], "rotation": 90, "scale": [-1, 1], "components": [
                {"type": "SpriteRenderer", "art": "tree", "color": "#FF000080", "sortingOrder": 3},
                {"type": "ContentMover",
                  "speed": 2.5, "lives": 3, "big": 5000000000, "precise": 0.125, "flying": true, "label": "سلام",
                  "mood": "Happy", "moodByNumber": 2, "maybeMood": "Calm", "optionalCount": 4,
                  "target": [1, 2], "offset": [1, 2, 3], "tint": [0.5, 0.25, 1, 0.5], "glow": "#00FF00",
                  "notes": ["a", "b"], "codes": [7, 8],
                  "home": {"at": [3, 4], "marker": "World/Door/Knob"},
                  "route": [{"at": [1, 1]}, {"at": [2, 2], "wait": 0.5}],
                  "buddy": "World/Door", "anchor": "World/Door/Knob", "sprite": "World/Player", "leader": "Boss",
                  "stops": ["World/Door", "/Boss"],
                  "step": "step-1", "steps": ["step-2", null, "step-1"], "art": "tree", "sound": "ding", "coin": "Coin",
                },
              ]},
              {"name": "Door", "active": false, "position": [5, 0, 1], "children": [{"name": "Knob"}]},
            ]},
            {"name": "Boss", "components": [{"type": "ContentMover", "enabled": false, "glow": null}]},
          ],
        }
        """;

    private readonly ContentFolder _folder = new ContentFolder()
        .Write("records/steps.json", Steps)
        .Write("art/tree.json", Tree)
        .Write("sounds.json", Sounds)
        .Write("templates/items/Coin.json", Coin)
        .Write("scenes/Street.json", Street);

    private readonly HeadlessHost _headless = new();

    public ContentLoaderTests()
    {
        // The field initialisers have already run, so the files and the host exist by now. A fault
        // in any constant therefore fails every test here with the loader's message.
        _folder.Loader().Load(Host);
    }

    private GameHost Host => _headless.Host;

    public void Dispose()
    {
        _headless.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void RecordsPointAtEachOtherWhateverTheirOrder()
    {
        var first = Host.Content.Get<ContentStep>("step-1")!;
        var second = Host.Content.Get<ContentStep>("step-2")!;

        Assert.Same(second, first.next);
        Assert.Same(first, second.next);
        Assert.Equal(1, first.stepID);
        Assert.Equal(["intro_crash", "rain"], first.events);
        // A list that the file leaves out is empty and a null string becomes "", so neither is
        // null to its readers.
        Assert.Empty(second.events);
        Assert.Equal("", second.missionText);
        Assert.Same(Host.Content.Template("Coin"), second.template);
    }

    [Fact]
    public void DrawingsAndSoundsAreRecordsToo()
    {
        var tree = Host.Content.Get<Art>("tree")!;
        var sound = Host.Content.Get<AudioClip>("ding")!;

        Assert.Equal(2, tree.shapes.Count);
        var crown = tree.shapes[0];
        Assert.Equal(ShapeKind.Circle, crown.kind);
        Assert.Equal(new Vector2(0, 1.5f), crown.center);
        Assert.Equal(0.8f, crown.radius);
        Assert.True(Color.TryParseHex("#3A7D44", out var green));
        Assert.Equal(green, crown.fill);
        Assert.NotNull(crown.fillBottom);
        // The file gives this kind as the number 0.
        Assert.Equal(ShapeKind.Rect, tree.shapes[1].kind);
        Assert.Equal(new Color(0.4f, 0.25f, 0.1f, 1), tree.shapes[1].fill);
        Assert.Equal(8000, sound.sampleRate);
        Assert.Equal(0.25f, sound.length, 3);
        // 0.25 seconds at 8000 samples a second is 2000 samples.
        Assert.Equal(2000, sound.Samples()!.Length);
        Assert.Same(Host.Log, tree.Log);
    }

    [Fact]
    public void SceneObjectsGetTheirAuthoredPlaceStateAndComponents()
    {
        var scene = Host.Scenes.LoadSceneNow("Street")!;

        Assert.Equal(2, scene.rootCount);
        var world = scene.GetRoot(0);
        var player = world.transform.FindChild("Player")!.sceneObject;
        var door = world.transform.FindChild("Door")!.sceneObject;
        Assert.Equal("Player", player.tag);
        Assert.Equal("Untagged", door.tag);
        // Places may be given with two numbers: z then becomes 0 for a position and 1 for a scale.
        // The door gives three and keeps its z of 1.
        Assert.Equal(new Vector3(1, 2, 0), player.transform.localPosition);
        Assert.Equal(90f, player.transform.localRotation);
        Assert.Equal(new Vector3(-1, 1, 1), player.transform.localScale);
        Assert.Equal(new Vector3(5, 0, 1), door.transform.localPosition);
        Assert.False(door.activeSelf);
        // The knob says nothing about being active; it is inactive in the hierarchy because its
        // parent, the door, is.
        Assert.False(door.transform.FindChild("Knob")!.sceneObject.activeInHierarchy);
        Assert.True(player.activeInHierarchy);

        var sprite = player.GetComponent<SpriteRenderer>()!;
        Assert.Same(Host.Content.Get<Art>("tree"), sprite.art);
        // Alpha comes last in the hex form: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sprite.color);
        Assert.Equal(3, sprite.sortingOrder);
        Assert.True(sprite.isActiveAndEnabled);

        var boss = scene.GetRoot(1).GetComponent<ContentMover>()!;
        Assert.False(boss.enabled);
        Assert.False(boss.isActiveAndEnabled);
        Assert.Null(boss.glow);
    }

    [Fact]
    public void EveryKindOfFieldAndReferenceIsFilled()
    {
        var scene = Host.Scenes.LoadSceneNow("Street")!;
        var world = scene.GetRoot(0).transform;
        var player = world.FindChild("Player")!.sceneObject;
        var door = world.FindChild("Door")!;
        var mover = player.GetComponent<ContentMover>()!;

        Assert.Equal(2.5f, mover.speed);
        Assert.Equal(3, mover.lives);
        // Too large for a 32-bit integer, so the value must be read as a long.
        Assert.Equal(5_000_000_000L, mover.big);
        Assert.Equal(0.125, mover.precise);
        Assert.True(mover.flying);
        Assert.Equal("سلام", mover.label);
        Assert.Equal(ContentMood.Happy, mover.mood);
        // The file has 2, which counts from zero through Calm, Happy and Angry.
        Assert.Equal(ContentMood.Angry, mover.moodByNumber);
        Assert.Equal(ContentMood.Calm, mover.maybeMood);
        Assert.Equal(4, mover.optionalCount);
        Assert.Equal(new Vector2(1, 2), mover.target);
        Assert.Equal(new Vector3(1, 2, 3), mover.offset);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 0.5f), mover.tint);
        Assert.Equal(new Color(0, 1, 0, 1), mover.glow);
        Assert.Equal(["a", "b"], mover.notes);
        Assert.Equal([7, 8], mover.codes);

        Assert.Equal(new Vector2(3, 4), mover.home!.at);
        // The file gives no wait for "home", so the default of 1 must survive.
        Assert.Equal(1f, mover.home.wait);
        Assert.Same(door.FindChild("Knob"), mover.home.marker);
        Assert.Equal(2, mover.route.Count);
        Assert.Equal(new Vector2(2, 2), mover.route[1].at);
        Assert.Equal(0.5f, mover.route[1].wait);
        Assert.Null(mover.route[1].marker);

        Assert.Same(door.sceneObject, mover.buddy);
        Assert.Same(door.FindChild("Knob"), mover.anchor);
        Assert.Same(player.GetComponent<SpriteRenderer>(), mover.sprite);
        // The path names an object, and the field's type picks the component on it. That "Boss"
        // has its mover disabled does not hide it.
        Assert.Same(scene.GetRoot(1).GetComponent<ContentMover>(), mover.leader);
        Assert.Equal([door, scene.GetRoot(1).transform], mover.stops);

        var first = Host.Content.Get<ContentStep>("step-1");
        Assert.Same(first, mover.step);
        // A null in a list of records keeps its slot, so the entries after it do not move up.
        Assert.Equal([Host.Content.Get<ContentStep>("step-2"), null, first], mover.steps);
        Assert.Same(Host.Content.Get<Art>("tree"), mover.art);
        Assert.Same(Host.Content.Get<AudioClip>("ding"), mover.sound);
        Assert.Same(Host.Content.Template("Coin"), mover.coin);
    }

    [Fact]
    public void EachTemplateInstanceHasItsOwnObjectsAndLists()
    {
        Host.Scenes.CreateScene("Empty");
        var coin = Host.Content.Template("Coin")!;

        var one = Host.Instantiate(coin, null, new Vector3(4, 0, 0));
        // The position is in world space even with a parent. The parent is at x = 4, so a local -4
        // would land at 0; the assertion below wants -4, which is a local -8.
        var two = Host.Instantiate(coin, one.transform, new Vector3(-4, 0, 0));

        foreach (var root in new[] { one, two })
        {
            var mover = root.GetComponent<ContentMover>()!;
            var shine = root.transform.FindChild("Shine")!;
            Assert.Same(shine, mover.anchor);
            Assert.Same(root, mover.buddy);
            Assert.Same(shine.FindChild("Glint"), mover.route[0].marker);
            Assert.Equal(new Vector3(0, 0.5f, 0), shine.localPosition);
        }
        Assert.Equal(new Vector3(4, 0, 0), one.transform.position);
        Assert.Equal(new Vector3(-4, 0, 0), two.transform.position);
        Assert.Same(one.transform, two.transform.parent);
        var first = one.GetComponent<ContentMover>()!;
        var second = two.GetComponent<ContentMover>()!;
        Assert.NotSame(first.notes, second.notes);
        Assert.NotSame(first.route[0], second.route[0]);
        // Instances must not share lists with each other, or a change to one coin would appear in
        // the next.
        first.notes.Add("changed");
        Assert.Equal(["spin"], second.notes);
    }

    [Fact]
    public void ALoadedSceneIsBuiltAfreshEachTime()
    {
        var before = Host.Scenes.LoadSceneNow("Street")!.GetRoot(0);
        var mover = before.GetComponentInChildren<ContentMover>()!;
        // Changes the live object only; if the scene kept this list for later loads, "changed"
        // would come back below.
        mover.notes.Add("changed");

        var after = Host.Scenes.LoadSceneNow("Street")!.GetRoot(0);

        // Loading the scene again destroys the objects of the first load, so references to them
        // must not be kept.
        Assert.False(before.Exists());
        Assert.Equal(["a", "b"], after.GetComponentInChildren<ContentMover>()!.notes);
    }
}

/*
 * Loads the shipped character content into a headless host and checks it against what the game
 * code relies on. The constructor copies the needed folders into the host's data folder, loads
 * them and creates a scene, so each test starts with fresh content and can make objects at once.
 * Some tests inspect the data alone, such as bone order, gaits and shadows; others instantiate a
 * template and step the host so that its components can find each other. All gathers the loaded
 * assets of one type, and failures carry the asset's name because a single test often loops over
 * many.
 */
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Story;
using Platform.Content;
using Platform.Drawing;
using Platform.Hosting;

namespace Game.Tests.Content;

/// <summary>The shipped characters: rigs, templates, character records and dialogue portraits.</summary>
public sealed class CharacterContentTests : IDisposable
{
    /// <summary>
    /// Each entry is a path relative to the content root, used both to find the shipped folder and
    /// to place its copy. Content that characters begin to depend on has to be added here, or it
    /// will be missing from the load.
    /// </summary>
    private static readonly string[] CharacterFolders = ["characters", Path.Combine("templates", "characters"), "sounds"];

    private readonly HeadlessHost _headless = new();

    public CharacterContentTests()
    {
        // The character content stands on its own (with the sounds of their steps), so only its folders are
        // loaded: scenes elsewhere in the folder may use components of other executables.
        var folder = Path.Combine(_headless.DataFolder, "content");
        foreach (var part in CharacterFolders)
        {
            ShippedContent.CopyTo(folder, part);
        }
        // The game assembly is passed so the loader can match the content to the game's own types.
        // Loading must come after the copying.
        new ContentLoader(folder, typeof(GameplayCharacterData).Assembly).Load(Host);
        Host.Scenes.CreateScene("Test");
    }

    private GameHost Host => _headless.Host;

    public void Dispose() => _headless.Dispose();

    /// <summary>
    /// Cases come from the enum, so a newly added speaker is tested at once and fails until it has
    /// a portrait.
    /// </summary>
    public static TheoryData<NewDialogueSpeaker> Speakers() => new(Enum.GetValues<NewDialogueSpeaker>());

    public static TheoryData<string> RigIds()
    {
        var data = new TheoryData<string>();
        // Test cases are listed before a test instance exists, so this builds and disposes a
        // fixture of its own. Only the ids leave it as strings; the test looks its rig up again in
        // its own host.
        using var fixture = new CharacterContentTests();
        foreach (var rig in fixture.All<Rig>())
        {
            data.Add(rig.id);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Speakers))]
    public void EverySpeakerHasFourDifferentSquareFaces(NewDialogueSpeaker speaker)
    {
        var database = Host.Content.Get<DialoguePortraitDatabase>("portraits");
        Assert.NotNull(database);
        var portrait = database.Get(speaker);
        Assert.True(portrait is not null, $"no portrait for {speaker}");
        var runner = Host.CreateObject("Dialogue").AddComponent<NewDialogueManager>();
        var faces = new List<Art>();
        foreach (var emotion in Enum.GetValues<NewDialogueEmotion>())
        {
            // The face is asked for through the dialogue manager, so the test sees the choice the
            // game would make and not just the fields of the portrait.
            var face = runner.GetEmotionSprite(portrait, emotion);
            Assert.True(face is not null && face.shapes.Count > 0, $"{speaker} has no {emotion} face");
            var bounds = face.Bounds();
            // Width and height may differ by less than 2 percent of the height: a face 1 high must
            // be between 0.98 and 1.02 wide.
            Assert.True(MathF.Abs(bounds.Width - bounds.Height) < 0.02f * bounds.Height,
                $"{speaker} {emotion} is {bounds.Width} by {bounds.Height}, not square");
            faces.Add(face);
        }
        // If one emotion borrowed another's drawing, the distinct count would fall below the
        // number of emotions.
        Assert.Equal(faces.Count, faces.Distinct().Count());
    }

    [Fact]
    public void TheCharacterDatabaseNamesEverySpeakerOnce()
    {
        var database = Host.Content.Get<CharacterDatabase>("characters");
        Assert.NotNull(database);
        var ids = database.characters.Select(c => c?.characterID).ToList();
        // Both sides are sorted, so the order in the database does not matter, but a missing,
        // extra, repeated or misspelled id does. The names must match the enum exactly.
        Assert.Equal(Enum.GetNames<NewDialogueSpeaker>().Order(), ids.Order());
        foreach (var speaker in Enum.GetNames<NewDialogueSpeaker>())
        {
            Assert.Same(database.characters.Single(c => c?.characterID == speaker), database.Get(speaker));
        }
    }

    [Fact]
    public void EveryCharacterTemplateMakesAFollowerWithAnimatedRigs()
    {
        var database = Host.Content.Get<CharacterDatabase>("characters")!;
        foreach (var character in database.characters)
        {
            var id = character!.characterID;
            Assert.True(character.characterTemplate is not null, $"{id} has no template");
            var made = Host.Instantiate(character.characterTemplate, null, Vector3.Zero);
            // One frame lets the new components start up before the follower's animator is checked
            // further down.
            _headless.Step();
            Assert.True(made.GetComponent<CharacterFollower>() is not null, $"{id} cannot follow");
            var skeletons = new List<Skeleton>();
            // Inactive children count too, since a character can carry alternative looks that are
            // hidden at first and still need a rig, clips and an animator.
            made.GetComponentsInChildren(skeletons, includeInactive: true);
            Assert.True(skeletons.Count > 0, $"{id} has no skeleton");
            foreach (var skeleton in skeletons)
            {
                Assert.True(skeleton.rig is not null, $"{id}: {skeleton.sceneObject.name} has no rig");
                foreach (var clip in new[] { "idle", "walk", "run" })
                {
                    Assert.True(skeleton.rig.Clip(clip) is not null, $"{skeleton.rig.id} has no {clip} clip");
                }
                Assert.True(skeleton.GetComponent<Animator>() is not null, $"{id}: {skeleton.sceneObject.name} has no animator");
            }
            // The follower must have picked up an animator by itself; having animators on the
            // children is not enough for it to play a walk.
            Assert.True(made.GetComponent<CharacterFollower>()!.anim is not null, $"{id}'s follower found no animator");
        }
    }

    [Fact]
    public void TeymoorWearsHisNormalLookUntilTheStoryChangesIt()
    {
        var teymoor = Host.Instantiate(Host.Content.Template("Teymoor")!, null, Vector3.Zero);
        _headless.Step();
        var visual = teymoor.GetComponent<TeymoorVisual>();
        Assert.NotNull(visual);
        var looks = new[]
        {
            (visual.normalModel, visual.normalAnim, "Teymoor.rig"),
            (visual.balloonModel, visual.balloonAnim, "Teymoor_Balloon.rig"),
            (visual.hatModel, visual.hatAnim, "Teymoor_Hat.rig"),
            (visual.umbrellaModel, visual.umbrellaAnim, "Teymoor_Umbrella.rig"),
        };
        foreach (var (model, anim, rig) in looks)
        {
            Assert.NotNull(model);
            Assert.NotNull(anim);
            // Each animator has to sit on the very object that is switched on and off, so that
            // choosing a look and choosing its animator cannot drift apart.
            Assert.Same(model, anim.sceneObject);
            Assert.Equal(rig, model.GetComponent<Skeleton>()?.rig?.id);
            // Exactly one of the four looks, the normal one, may be active at the start.
            Assert.Equal(rig == "Teymoor.rig", model.activeSelf);
        }
        Assert.Same(visual.normalAnim, teymoor.GetComponent<CharacterFollower>()!.anim);

        visual.SetUmbrella();
        Assert.False(visual.normalModel!.activeSelf);
        Assert.True(visual.umbrellaModel!.activeSelf);
        // Changing the look must also change the current animator, or later animation calls would
        // go to a hidden model.
        Assert.Same(visual.umbrellaAnim, visual.currentAnimator);
    }

    [Fact]
    public void EveryLookOfTeymoorWalksThroughAScriptedWalkEvenWhenHeChangesOnTheWay()
    {
        var teymoor = Host.Instantiate(Host.Content.Template("Teymoor")!, null, Vector3.Zero);
        var mover = Host.CreateObject("Mover").AddComponent<SceneCharacterMover>();
        var goal = Host.CreateObject("Goal").transform;
        // At speed 3 a goal 40 units off takes over 13 seconds, so he is still walking through all
        // four changes of look and their ten frames each.
        goal.position = new Vector3(40, 0, 0);
        _headless.Step();
        var visual = teymoor.GetComponent<TeymoorVisual>()!;
        mover.StartRoutine(mover.MoveTo("Teymoor", goal, 3f));
        foreach (var look in new Action[] { visual.SetNormal, visual.SetBalloon, visual.SetHat, visual.SetUmbrella })
        {
            look();
            _headless.Step(10);
            var shown = visual.currentAnimator!.GetComponent<Skeleton>()!;
            Assert.True(shown.isActiveAndEnabled, $"{shown.rig!.id} is not shown");
            // The look just switched on must be in its walk clip although the walk began while
            // another was showing, so the mover has to keep up with the current animator and not
            // hold on to the first.
            Assert.Equal(shown.rig.clips.FindIndex(c => c.name == "walk"), shown.CurrentClip);
        }
    }

    [Fact]
    public void EveryoneStandsOnASoftShadowUnderEverythingElseButTheSpiritsWhoGlow()
    {
        foreach (var rig in All<Rig>())
        {
            // A rig with a bone named "glow" is exempt from the shadow rules; the bone name is the
            // only mark of it.
            if (rig.IndexOf("glow") >= 0)
            {
                continue;
            }
            var shadow = rig.bones.Find(b => b.name == "shadow");
            Assert.True(shadow is not null, $"{rig.id} casts no shadow");
            Assert.True(shadow.parent == "root" && shadow.pivot == Vector2.Zero, $"{rig.id}'s shadow is not on the ground under the feet");
            // Strictly greater is required: a bone with the same order as the shadow fails as
            // well.
            Assert.True(rig.bones.TrueForAll(b => b == shadow || b.order > shadow.order), $"{rig.id}'s shadow is drawn over part of the body");
            var shapes = shadow.art!.shapes;
            // Softness comes from layering at least three faint shapes, each with an alpha under
            // 0.2, so no single one shows a hard edge.
            Assert.True(shapes.Count >= 3 && shapes.TrueForAll(s => s.fill.a < 0.2f), $"{rig.id}'s shadow is not soft");
        }
    }

    [Fact]
    public void EveryWalkAndRunLandsTwoFeetACycleAtAPaceThatSuitsThePlayersSpeeds()
    {
        foreach (var rig in All<Rig>())
        {
            var gait = rig.Gait;
            var walk = rig.clips.FindIndex(c => c.name == "walk");
            var run = rig.clips.FindIndex(c => c.name == "run");
            foreach (var (clip, speed) in new[] { (walk, 3f), (run, 6f) })
            {
                Assert.Equal(2, gait.Footfalls(clip).Length);
                // Slower than this shuffles, faster blurs.
                Assert.InRange(gait.Stride(clip) / speed, 0.2f, 0.8f);
            }
            // The player's walk is not fast enough to be drawn as a run.
            Assert.True(3f < 0.8f * gait.Stride(run) / rig.clips[run].cycle, $"{rig.id} runs at a walk");
        }
    }

    [Fact]
    public void ThePlayerSwitchesFromAmirToTheThiefLook()
    {
        var player = Host.Instantiate(Host.Content.Template("Player")!, null, Vector3.Zero);
        _headless.Step();
        var switcher = player.GetComponent<PlayerSwitcher>();
        Assert.NotNull(switcher);
        // Both looks are told apart by rig id, and the thief's animator must belong to the thief's
        // object. Before any switch the normal look is current and the thief hidden.
        Assert.Equal("Amir.rig", switcher.normalPlayer?.GetComponent<Skeleton>()?.rig?.id);
        Assert.Equal("Amir_Thief.rig", switcher.thiefPlayer?.GetComponent<Skeleton>()?.rig?.id);
        Assert.Same(switcher.thiefPlayer, switcher.thiefAnimator?.sceneObject);
        Assert.Same(switcher.normalPlayer, switcher.GetCurrentPlayer());
        Assert.False(switcher.thiefPlayer!.activeSelf);
    }

    [Fact]
    public void EveryRigIsOrderedParentFirstAndItsClipsMoveRealBones()
    {
        foreach (var rig in All<Rig>())
        {
            Assert.True(rig.bones.Count > 0 && rig.bones[0].parent == "", $"{rig.id} does not start at its root");
            Assert.True(rig.bones[0].pivot == Vector2.Zero, $"{rig.id}'s root is not at the feet");
            for (var i = 1; i < rig.bones.Count; i++)
            {
                // A parent must have a smaller index than its child, so one pass through the list
                // always meets the parent first. It also rules out cycles and unknown parent
                // names.
                var parent = rig.IndexOf(rig.bones[i].parent);
                Assert.True(parent >= 0 && parent < i, $"{rig.id}: {rig.bones[i].name} hangs on {rig.bones[i].parent}, not an earlier bone");
                // A name resolves to a single index, so two bones sharing a name cannot both find
                // themselves. Channels and parents refer to bones by name and would reach the
                // wrong one.
                Assert.True(rig.IndexOf(rig.bones[i].name) == i, $"{rig.id}: {rig.bones[i].name} is named twice");
            }
            foreach (var clip in rig.clips)
            {
                Assert.True(clip.cycle > 0f, $"{rig.id} {clip.name} has no cycle");
                foreach (var channel in clip.channels)
                {
                    // A channel is tied to its bone by text alone, so renaming a bone without its
                    // channels is caught here.
                    Assert.True(rig.IndexOf(channel.bone) >= 0, $"{rig.id} {clip.name} moves a bone it lacks: {channel.bone}");
                }
            }
        }
    }

    [Fact]
    public void EveryRigStandsOnItsSoles()
    {
        foreach (var rig in All<Rig>())
        {
            foreach (var bone in rig.bones.Where(b => b.name.StartsWith("foot", StringComparison.Ordinal)))
            {
                // At rest no bone turns, so a foot's drawing sits at the sum of the pivots above it.
                var y = 0f;
                // Climbs from the foot to the root, adding each height. The root's parent is the
                // empty name, which matches no bone, so the search gives null and the loop ends.
                for (var b = bone; b is not null; b = rig.bones.FirstOrDefault(p => p.name == b.parent))
                {
                    y += b.pivot.Y;
                }
                // The lower edge of the drawing is relative to the bone: pivots adding up to 0.1
                // with a drawing that reaches down to -0.1 put the sole at 0. Up to 0.02 either
                // way is accepted.
                var sole = y + bone.art!.Bounds().Y;
                Assert.True(MathF.Abs(sole) < 0.02f, $"{rig.id}: the sole of {bone.name} is at {sole}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(RigIds))]
    public void WalkingAndRunningMoveTheBody(string rigId)
    {
        var body = Host.CreateObject(rigId);
        var animator = body.AddComponent<Animator>();
        var skeleton = body.AddComponent<Skeleton>();
        skeleton.rig = Host.Content.Get<Rig>(rigId);
        _headless.Step(5);
        // The pose is cloned so that later frames cannot change the sample; the other clone below
        // serves the same purpose.
        var standing = (Matrix3x2[])skeleton.BoneLocal.Clone();
        foreach (var clip in new[] { "walk", "run" })
        {
            // Walk is left on when the second pass sets run, so that pass also requires run to win
            // over walk.
            animator.SetBool(clip, true);
            _headless.Step(12);
            var first = (Matrix3x2[])skeleton.BoneLocal.Clone();
            // Two moments seven frames apart are compared, and each listed limb must have turned
            // by more than 2 degrees between them.
            _headless.Step(7);
            Assert.Equal(skeleton.rig!.clips.FindIndex(c => c.name == clip), skeleton.CurrentClip);
            foreach (var limb in new[] { "thighF", "thighB", "upperArmB" })
            {
                var swing = Turn(skeleton, first, limb) - Turn(skeleton, skeleton.BoneLocal, limb);
                Assert.True(MathF.Abs(swing) > 2f, $"{rigId} does not swing {limb} in {clip}");
            }
            // One sample is allowed to look like standing, since a swinging thigh passes through
            // its resting angle. It is enough that either of the two differs.
            Assert.True(MathF.Abs(Turn(skeleton, standing, "thighF") - Turn(skeleton, first, "thighF")) > 2f ||
                MathF.Abs(Turn(skeleton, standing, "thighF") - Turn(skeleton, skeleton.BoneLocal, "thighF")) > 2f,
                $"{rigId} {clip} looks like standing");
        }
    }

    /// <summary>How far a bone is turned against its parent, in degrees.</summary>
    private static float Turn(Skeleton skeleton, Matrix3x2[] pose, string bone)
    {
        var rig = skeleton.rig!;
        var index = rig.IndexOf(bone);
        // The pose matrices include the turns of the bones above, so the parent's is undone to
        // leave the bone's own: 50 degrees under a parent at 30 gives 20. With row vectors the
        // inverse goes on the right. The bone must have a parent, so the root cannot be asked for.
        Matrix3x2.Invert(pose[rig.IndexOf(rig.bones[index].parent)], out var parent);
        var local = pose[index] * parent;
        return MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI);
    }

    private List<T> All<T>() where T : DataAsset
    {
        var found = new List<T>();
        Host.Content.All(found);
        return found;
    }
}

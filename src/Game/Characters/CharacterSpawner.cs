/*
 * Keeps the cast of the current story step in the scene. SpawnStepCharacters moves the old cast to
 * previousStep, resets the lookups and spawns the new entries, while Update destroys old
 * characters only after they leave the view. Dialogue commands reach characters by event id
 * through eventMap and spawnDataMap; other callers go by character record, through
 * currentCharacters or a search under characterRoot. Followers are created beside the player
 * instead of at a spawn point, and FollowSave holds their ids between runs. Awake must have set
 * the camera before old characters can be removed.
 */
using System.Numerics;
using Game.Dialogue;
using Game.Saves;
using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Places each story step's cast at its spawn points, removes the previous step's characters once they
/// are out of view, shows and hides characters for dialogue commands, and turns characters into saved
/// followers of the player. The first instance is kept.
/// </summary>
public sealed class CharacterSpawner : Component
{
    private const float FollowerComeBackDistance = 4f;

    public static CharacterSpawner? Instance { get; private set; }

    public Transform? characterRoot;
    public Camera? cam;
    /// <summary>
    /// Objects of the step being played; AddToCurrentStep keeps each in it once. They move to
    /// previousStep when the next step is spawned.
    /// </summary>
    public List<SceneObject> currentStep = [];
    public List<SceneObject> previousStep = [];

    /// <summary>Keyed by record identity, not by id.</summary>
    public Dictionary<GameplayCharacterData, SceneObject> currentCharacters = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Event id to the object it names in this step. An entry can outlive its object, so read it
    /// through GetCharacterByEventID, which checks that the object still exists.
    /// </summary>
    public Dictionary<string, SceneObject> eventMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Event id to its cast entry, kept even when no object was made for it, so that
    /// InstantSpawnCharacter can still bring the character in later.
    /// </summary>
    public Dictionary<string, CharacterSpawnData> spawnDataMap = new(StringComparer.Ordinal);

    public void SpawnStepCharacters(ProgressStepData? step)
    {
        // Added to, not replaced: characters from several steps back may still be in view and
        // waiting for removal. With currentCharacters cleared below, they are found again only by
        // the search under characterRoot.
        previousStep.AddRange(currentStep);
        currentStep.Clear();
        currentCharacters.Clear();
        eventMap.Clear();
        spawnDataMap.Clear();
        if (step is null)
        {
            return;
        }
        foreach (var entry in step.spawnCharacters)
        {
            if (entry is null)
            {
                continue;
            }
            if (entry.characterEventID.Length > 0)
            {
                // Recorded before spawning, because SpawnCharacter can return without an object,
                // for instance when the entry's spawn point is not found.
                spawnDataMap[entry.characterEventID] = entry;
            }
            SpawnCharacter(entry);
        }
    }

    /// <summary>
    /// Tries three ways in order: reuse the character if it is already in the scene, bring it in
    /// beside the player if it follows and has no spawn point, else create it at its spawn point.
    /// An entry without a character, or whose point is not found, spawns nothing.
    /// </summary>
    public void SpawnCharacter(CharacterSpawnData data)
    {
        var character = data.character;
        if (character is null)
        {
            return;
        }
        var existing = GetCharacter(character);
        if (existing is not null)
        {
            if (data.characterEventID.Length > 0)
            {
                eventMap[data.characterEventID] = existing;
                spawnDataMap[data.characterEventID] = data;
            }
            // Keeps its place and facing; if it came over from the previous step it is still removed once out of view.
            RegisterCurrentCharacter(existing);
            Host.Log.Info("Already Spawned : " + character.characterID);
            return;
        }
        if (data.spawnPointID.Length == 0 && data.followPlayer)
        {
            // One the saved list holds comes back through it, as every saved follower does; only a save that lost him is made anew.
            var saved = FollowSave.GetAll(Host.Settings).Contains(character.characterID) ? SpawnSavedFollower(character) : null;
            if (saved is null)
            {
                // Also reached when restoring a saved follower gave no object.
                SpawnNeededFollower(data);
                return;
            }
            SetupCommon(saved, data);
            return;
        }
        var point = SpawnPointManager.Instance.Exists() ? SpawnPointManager.Instance.GetPoint(data.spawnPointID) : null;
        if (point is null)
        {
            return;
        }
        var obj = Create(character, point.position);
        if (obj is null)
        {
            return;
        }
        SetupCommon(obj, data);
        AddToCurrentStep(obj);
        // Set after listing, and through AddToCurrentStep rather than RegisterCurrentCharacter,
        // which would switch on a character that is meant to start hidden.
        obj.SetActive(data.activeOnStart);
        currentCharacters[character] = obj;
    }

    /// <summary>
    /// Applies a cast entry to an object just made: follower flags, event id, facing and pose.
    /// Setting ownerCharacter is what lets GetCharacter find the object after currentCharacters is
    /// cleared, so an object without a CharacterFollower can't be found that way.
    /// </summary>
    public void SetupCommon(SceneObject obj, CharacterSpawnData data)
    {
        var follower = obj.GetComponent<CharacterFollower>();
        if (follower is not null)
        {
            follower.ownerCharacter = data.character;
            follower.eventID = data.characterEventID;
            follower.shouldFollowAfterDialogue = data.followPlayer;
            follower.shouldStopFollow = data.stopFollowing;
        }
        if (data.characterEventID.Length > 0)
        {
            eventMap[data.characterEventID] = obj;
        }
        Facing.Turn(obj.transform, data.faceRight);
        if (data.pose.Length > 0)
        {
            var looks = new List<Skeleton>();
            // Inactive looks are posed too, so one switched on later already has the pose.
            obj.GetComponentsInChildren(looks, includeInactive: true);
            foreach (var look in looks)
            {
                look.SetPose(data.pose, atOnce: true);
            }
        }
    }

    public SceneObject? GetCharacterByEventID(string id) =>
        eventMap.TryGetValue(id, out var obj) && obj.Exists() ? obj : null;

    /// <summary>
    /// Looks in currentCharacters first, then among the direct children of characterRoot for a
    /// follower owned by the same record. Records are compared by reference, so an equal copy of a
    /// record doesn't match.
    /// </summary>
    public SceneObject? GetCharacter(GameplayCharacterData? character)
    {
        if (character is null)
        {
            return null;
        }
        if (currentCharacters.TryGetValue(character, out var known) && known.Exists())
        {
            return known;
        }
        // Finds a previous step's character, or one walked in by a dialogue, whose template names its character.
        if (!characterRoot.Exists())
        {
            return null;
        }
        for (var i = 0; i < characterRoot.childCount; i++)
        {
            var child = characterRoot.GetChild(i).sceneObject;
            var follower = child.GetComponent<CharacterFollower>();
            if (follower is not null && ReferenceEquals(follower.ownerCharacter, character))
            {
                return child;
            }
        }
        return null;
    }

    public CharacterSpawnData? GetSpawnData(string id) =>
        spawnDataMap.TryGetValue(id, out var data) ? data : null;

    /// <summary>
    /// Starts following and then saves the id. A character that is not in the scene, or has no
    /// CharacterFollower, is neither started nor saved.
    /// </summary>
    public void ActivateFollow(GameplayCharacterData? character)
    {
        var obj = GetCharacter(character);
        if (obj is null)
        {
            return;
        }
        var follower = obj.GetComponent<CharacterFollower>();
        if (follower is null)
        {
            return;
        }
        follower.SetFollow(true);
        FollowSave.Add(Host.Settings, character!.characterID);
        Host.Log.Info("FOLLOW ENABLE : " + character.characterID);
    }

    /// <summary>Stops this character and forgets every saved follower, not only this one.</summary>
    public void StopFollow(GameplayCharacterData? character)
    {
        if (character is null)
        {
            return;
        }
        GetCharacter(character)?.GetComponent<CharacterFollower>()?.StopFollow();
        Host.Settings.DeleteKey(SaveKeys.Followers);
        Host.Settings.Save();
        FollowSave.Remove(Host.Settings, character.characterID);
    }

    public void DebugFollowers()
    {
        foreach (var id in FollowSave.GetAll(Host.Settings))
        {
            Host.Log.Info("FOLLOW SAVE = " + id);
        }
    }

    public void FaceCurrentCharactersTowardsPlayer(Transform player)
    {
        var playerX = player.position.X;
        foreach (var obj in currentStep)
        {
            if (obj.Exists() && obj.activeInHierarchy)
            {
                // With the player at 3 and the character at 5 this passes false, turning it left;
                // equal positions also give left.
                Facing.Turn(obj.transform, playerX > obj.transform.position.X);
            }
        }
    }

    /// <summary>
    /// Lists the object in the current step once and always switches it on, whatever activeOnStart
    /// says.
    /// </summary>
    public void RegisterCurrentCharacter(SceneObject? obj)
    {
        if (!obj.Exists())
        {
            return;
        }
        AddToCurrentStep(obj);
        obj.SetActive(true);
    }

    public void CleanupPreviousStep()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. Characters still in
        // view stay listed and are tested again on the next frame.
        for (var i = previousStep.Count - 1; i >= 0; i--)
        {
            var obj = previousStep[i];
            if (!obj.Exists())
            {
                previousStep.RemoveAt(i);
                continue;
            }
            if (!IsOutOfCamera(obj))
            {
                continue;
            }
            var owner = obj.GetComponent<CharacterFollower>()?.ownerCharacter;
            if (owner is not null)
            {
                // Dropped from the lookup before the object is destroyed, so the record no longer
                // leads to it.
                currentCharacters.Remove(owner);
            }
            Host.Destroy(obj);
            previousStep.RemoveAt(i);
        }
    }

    /// <summary>
    /// Tests the object's position only, not its width, and ignores height. The view spans 0 to 1
    /// across, with 0.2 to spare on each side: 1.1 still counts as visible, 1.3 does not, and a
    /// negative Z is behind the camera. Without a camera the answer is false, so nothing gets
    /// removed.
    /// </summary>
    public bool IsOutOfCamera(SceneObject obj)
    {
        if (!cam.Exists())
        {
            return false;
        }
        var viewport = cam.WorldToViewportPoint(obj.transform.position);
        return viewport.Z < 0f || viewport.X < -0.2f || viewport.X > 1.2f;
    }

    public SceneObject? SpawnFromRuntime(CharacterSpawnData data, Vector3 pos, bool faceRight)
    {
        var obj = data.character is null ? null : Create(data.character, pos);
        if (obj is null)
        {
            return null;
        }
        SetupCommon(obj, data);
        // Must follow SetupCommon, which turns the character by the entry's own faceRight; the
        // caller's direction wins.
        Facing.Turn(obj.transform, faceRight);
        RegisterCurrentCharacter(obj);
        return obj;
    }

    /// <summary>
    /// Shows a character at its instant point, moving the object that already carries this event id
    /// or creating one if there is none. Only ids from the current step's entries are known, and
    /// activeOnStart is not considered.
    /// </summary>
    public void InstantSpawnCharacter(string eventID)
    {
        if (!spawnDataMap.TryGetValue(eventID, out var entry))
        {
            return;
        }
        var point = FindInstantPoint(entry);
        if (point is null)
        {
            return;
        }
        var shown = GetCharacterByEventID(eventID);
        if (shown is not null)
        {
            // Facing stays as it was placed.
            shown.transform.position = point.position;
            shown.SetActive(true);
            RegisterCurrentCharacter(shown);
            return;
        }
        var obj = entry.character is null ? null : Create(entry.character, point.position);
        if (obj is null)
        {
            return;
        }
        SetupCommon(obj, entry);
        RegisterCurrentCharacter(obj);
        currentCharacters[entry.character!] = obj;
    }

    /// <summary>
    /// Only switches the object off. It stays in eventMap, so InstantSpawnCharacter can show the
    /// same object again.
    /// </summary>
    public void InstantHideCharacter(string eventID)
    {
        GetCharacterByEventID(eventID)?.SetActive(false);
    }

    public bool HasCharacter(GameplayCharacterData? character) => GetCharacter(character) is not null;

    public void RestoreFollowers()
    {
        var ids = FollowSave.GetAll(Host.Settings);
        if (ids.Count == 0)
        {
            return;
        }
        var controller = DialogueSpawnController.Instance;
        var database = controller.Exists() ? controller.database : null;
        if (database is null)
        {
            Host.Log.Warning("Saved followers not restored: no character database");
            return;
        }
        foreach (var id in ids)
        {
            var record = database.Get(id);
            // Ids without a record are passed over, and characters already in the scene are not
            // made twice.
            if (record is not null && !HasCharacter(record))
            {
                SpawnSavedFollower(record);
            }
        }
    }

    /// <summary>
    /// Creates the character beside the player and sets it following. The object is returned even
    /// when it has no CharacterFollower; null means it could not be created.
    /// </summary>
    public SceneObject? SpawnSavedFollower(GameplayCharacterData? character)
    {
        var obj = CreateBesidePlayer(character);
        var follower = obj?.GetComponent<CharacterFollower>();
        if (follower is not null)
        {
            // The saved list already holds it; it is not written again.
            follower.ownerCharacter = character;
            follower.SetFollow(true);
        }
        if (obj is not null)
        {
            Host.Log.Info("Saved follower restored : " + character!.characterID);
        }
        return obj;
    }

    public void ActivateFollowersForCurrentStep()
    {
        var manager = ProgressManager.Instance;
        var step = manager.Exists() ? manager.CurrentStepData : null;
        if (step is null)
        {
            return;
        }
        foreach (var entry in step.spawnCharacters)
        {
            if (entry is null)
            {
                continue;
            }
            // Starting comes before stopping, so an entry with both flags ends up stopped.
            if (entry.followPlayer)
            {
                ActivateFollow(entry.character);
            }
            if (entry.stopFollowing)
            {
                StopFollow(entry.character);
            }
        }
    }

    protected override void Awake()
    {
        // A later instance leaves here without replacing Instance or getting a camera.
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        cam = Host.MainCamera;
    }

    protected override void Update()
    {
        CleanupPreviousStep();
    }

    /// <summary>
    /// A cast member who walks with the player and has no place of his own (Teymoor from step 2 on), when
    /// the saved followers lost him: he comes along beside the player, following, and is saved again.
    /// </summary>
    private void SpawnNeededFollower(CharacterSpawnData data)
    {
        var obj = CreateBesidePlayer(data.character);
        if (obj is null)
        {
            return;
        }
        SetupCommon(obj, data);
        // Works because CreateBesidePlayer has already entered the object in currentCharacters,
        // where ActivateFollow looks it up.
        ActivateFollow(data.character);
    }

    /// <summary>
    /// Where followers come back: four units from the player on the side away from the step's point, so
    /// they walk up behind him as he goes to it (left of him when there is no step).
    /// </summary>
    private SceneObject? CreateBesidePlayer(GameplayCharacterData? character)
    {
        if (character is null)
        {
            return null;
        }
        var runner = NewDialogueManager.Instance;
        var player = runner.Exists() ? runner.player : null;
        if (!player.Exists())
        {
            Host.Log.Warning("Follower not placed, no player: " + character.characterID);
            return null;
        }
        var at = player.transform.position;
        var progress = ProgressManager.Instance;
        var point = progress.Exists() ? progress.CurrentStepData?.targetPosition.X : null;
        // With the player at 10 and the step's point at 4, the character appears at 14; with the
        // point at 20, or no step, at 6.
        var behind = point is { } x && x < at.X ? 1f : -1f;
        var obj = Create(character, at + new Vector3(behind * FollowerComeBackDistance, 0f, 0f));
        if (obj is null)
        {
            return null;
        }
        RegisterCurrentCharacter(obj);
        currentCharacters[character] = obj;
        return obj;
    }

    private Transform? FindInstantPoint(CharacterSpawnData entry)
    {
        var points = SpawnPointManager.Instance;
        if (!points.Exists())
        {
            return null;
        }
        // An instant id that is empty or has no point falls back to the ordinary spawn point.
        var point = entry.spawnPointID_Instant.Length > 0 ? points.GetPoint(entry.spawnPointID_Instant) : null;
        return point ?? points.GetPoint(entry.spawnPointID);
    }

    /// <summary>Makes the character's object under the root, upright; none when the record has no template.</summary>
    private SceneObject? Create(GameplayCharacterData character, Vector3 position)
    {
        if (character.characterTemplate is null)
        {
            return null;
        }
        // Made as a child of characterRoot, which the search in GetCharacter depends on.
        var obj = Host.Instantiate(character.characterTemplate, characterRoot, position);
        obj.transform.rotation = 0f;
        return obj;
    }

    private void AddToCurrentStep(SceneObject obj)
    {
        if (!currentStep.Contains(obj))
        {
            currentStep.Add(obj);
        }
    }
}

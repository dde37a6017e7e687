using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Player;

/// <summary>Eases the gameplay camera after the player within its limits; moves and zooms it during dialogues.</summary>
public sealed class NewCameraFollow : Component
{
    public Transform? target;
    public float dialogueYOffset = 3.5f;
    public float smoothSpeed = 5f;
    public float yOffset = 2f;
    public float leftLimit;
    public float rightLimit;
    public float normalSize = 5f;
    public float dialogueSize = 4f;
    public float zoomSpeed = 5f;
    public Camera? cam;
    public bool isDialogueMode;
    public float currentYOffset;

    /// <summary>A dialogue's shot holds this much of the speakers above their feet (the tallest head, a cap, some air), world units.</summary>
    public float speakerHeight = 2.1f;

    /// <summary>What the top of the screen shows over the world during a dialogue (the mission line), canvas units.</summary>
    public float topReserve;

    /// <summary>The size the dialogue's shot takes: <see cref="dialogueSize"/>, or wider when the speakers need the room.</summary>
    public float currentDialogueSize = 4f;

    /// <summary>
    /// How high above the player's feet a dialogue's shot reaches, at least, while the street's time of day asks for its
    /// sky (a band of night over the roofs), world units; 0 asks for nothing.
    /// </summary>
    public float skyAboveFeet;

    // Air between the speakers' feet and what stands on the dialogue panel, world units.
    private const float FeetClearance = 0.1f;

    public Vector3 GetTargetPosition()
    {
        var own = transform.position;
        if (!target.Exists())
        {
            return own;
        }
        var followed = target.position;
        var x = followed.X;
        if (x < leftLimit)
        {
            x = leftLimit;
        }
        else if (x > rightLimit)
        {
            x = rightLimit;
        }
        return new Vector3(x, followed.Y + currentYOffset, own.Z);
    }

    public void SnapToTarget()
    {
        if (target.Exists())
        {
            transform.position = GetTargetPosition();
        }
    }

    /// <summary>
    /// Into dialogue mode. Given how high the dialogue panel reaches on the canvas (with its plates and portraits), the
    /// camera looks low enough that the speakers' feet stand above it, and as much of what is below their feet as the
    /// dialogue asks for (a car they speak of) shows too; when that leaves their heads no room under the top of the
    /// screen, the shot widens. It never looks higher than <see cref="dialogueYOffset"/>, unless the time of day asks for its
    /// sky (<see cref="skyAboveFeet"/>): then it widens and looks up as far as the sky over the roofs.
    /// </summary>
    public void StartDialogueZoom(float panelReach = 0f, float belowFeet = 0f)
    {
        isDialogueMode = true;
        currentYOffset = dialogueYOffset;
        currentDialogueSize = dialogueSize;
        if (panelReach <= 0f)
        {
            return;
        }
        var free = 1f - (panelReach + topReserve) / ViewGeometry.CanvasHeight;
        var span = belowFeet + FeetClearance + speakerHeight;
        currentDialogueSize = free > 0f ? MathF.Max(dialogueSize, span / (2f * free)) : dialogueSize;
        var above = 1f - panelReach / ViewGeometry.CanvasHeight;
        if (skyAboveFeet > 0f && above > 0f)
        {
            // From the panel's reach up to the top of the screen: the feet with what is below them, and the sky over the roofs.
            currentDialogueSize = MathF.Max(currentDialogueSize, (skyAboveFeet + belowFeet + FeetClearance) / (2f * above));
        }
        var framed = currentDialogueSize * (1f - 2f * panelReach / ViewGeometry.CanvasHeight) - belowFeet - FeetClearance;
        currentYOffset = MathF.Min(dialogueYOffset, framed);
        if (skyAboveFeet > 0f)
        {
            currentYOffset = MathF.Min(framed, MathF.Max(currentYOffset, skyAboveFeet - currentDialogueSize));
        }
    }

    public void EndDialogueZoom()
    {
        isDialogueMode = false;
        currentYOffset = yOffset;
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        currentDialogueSize = dialogueSize;
    }

    protected override void OnEnable()
    {
        currentYOffset = yOffset;
        SnapToTarget();
    }

    protected override void LateUpdate()
    {
        if (!target.Exists())
        {
            return;
        }
        var dt = Host.Time.deltaTime;
        var t = Math.Clamp(smoothSpeed * dt, 0f, 1f);
        var current = transform.position;
        transform.position = current + (GetTargetPosition() - current) * t;
        if (!cam.Exists())
        {
            return;
        }
        var desired = isDialogueMode ? currentDialogueSize : normalSize;
        var u = Math.Clamp(zoomSpeed * dt, 0f, 1f);
        cam.orthographicSize += (desired - cam.orthographicSize) * u;
    }
}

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
    /// Into dialogue mode. A panel grown taller than its authored height (a larger text size) lowers the
    /// camera by as much, so the speakers stand as far above the panel's top as at the normal size.
    /// </summary>
    public void StartDialogueZoom(float panelGrowth = 0f)
    {
        isDialogueMode = true;
        currentYOffset = dialogueYOffset - panelGrowth / ViewGeometry.CanvasHeight * 2f * dialogueSize;
    }

    public void EndDialogueZoom()
    {
        isDialogueMode = false;
        currentYOffset = yOffset;
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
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
        var desired = isDialogueMode ? dialogueSize : normalSize;
        var u = Math.Clamp(zoomSpeed * dt, 0f, 1f);
        cam.orthographicSize += (desired - cam.orthographicSize) * u;
    }
}

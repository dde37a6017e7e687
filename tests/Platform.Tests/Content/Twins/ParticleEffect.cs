using Platform.Scenes;

namespace Platform.Tests.Twins;

/// <summary>Shares its name with the engine's rain effect, so content that names it is ambiguous.</summary>
public sealed class ParticleEffect : Component
{
}

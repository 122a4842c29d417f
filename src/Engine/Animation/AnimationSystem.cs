using System.Reflection;

namespace FourBanners.Engine;

/// <summary>Advances every animator once per frame, after the updates, and writes their poses.</summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<Animator> animators = new();
    private readonly OperationCache operations = new();

    public AnimationSystem(World world) => this.world = world;

    /// <summary>Animators enabled in the world (started or not).</summary>
    public int AnimatorCount => animators.Count;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    internal MethodInfo? FindOperation(Type type, string name, Type? argument) => operations.Find(type, name, argument);

    public void Frame(float delta)
    {
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            a.Advance(delta);
            // An event may have disabled or destroyed this or an earlier animator.
            if (i < animators.Count && animators[i] != a)
            {
                var at = animators.IndexOf(a);
                i = at < 0 ? i - 1 : at;
            }
        }
    }
}

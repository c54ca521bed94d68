using Ragline.Platform;

namespace Ragline.Character;

/// <summary>Moves its object to another object's world position every frame; the rotation is left alone.</summary>
public sealed class FollowTransform : Component
{
    public SceneObject? transformToFollow;

    protected internal override void Update()
    {
        if (transformToFollow.Exists()) Owner.Position = transformToFollow.Position;
    }
}

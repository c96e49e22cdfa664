namespace Engine.Physics;

/// <summary>What the physics world keeps on each collider it lists.</summary>
internal interface IPhysicsEntry
{
    /// <summary>Place in the world's list, -1 while not listed.</summary>
    int RegistryIndex { get; set; }

    /// <summary>Order of listing; breaks ties between hits at the same distance.</summary>
    long Sequence { get; set; }
}

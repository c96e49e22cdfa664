namespace Engine;

/// <summary>What a <see cref="RegistryList{T}"/> keeps on each of its entries.</summary>
internal interface IRegistryEntry
{
    /// <summary>Place in the list, -1 while not listed.</summary>
    int RegistryIndex { get; set; }

    /// <summary>Order of listing.</summary>
    long Sequence { get; set; }
}

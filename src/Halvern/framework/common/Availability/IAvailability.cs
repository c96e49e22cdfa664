namespace Velmor.Common.Availability;

/// <summary>A three-way answer: available, unavailable, or not known (to be determined anew).</summary>
public interface IAvailability
{
    bool IsUndefined { get; }

    bool IsAvailable { get; }
}

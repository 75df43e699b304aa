namespace Tilemora.Core;

/// <summary>
/// The managers' rule: the first component alive takes the static instance; a later one
/// destroys its own scene object. An instance whose scene object is gone counts as absent,
/// so the first component of the next scene takes the place.
/// </summary>
public static class Singleton
{
    /// <returns>True when <paramref name="self"/> is the instance; false for a duplicate, whose object is now destroyed.</returns>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (!instance.IsAlive())
        {
            instance = self;
            return true;
        }
        if (ReferenceEquals(instance, self)) return true;
        self.Owner.Destroy();
        return false;
    }
}

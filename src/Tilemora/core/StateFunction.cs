namespace Tilemora.Core;

/// <summary>
/// One state of a controller: an operation of the owning instance. Two values are equal when
/// they call the same operation on the same owner, which is how delegates compare.
/// </summary>
public delegate void StateFunction();

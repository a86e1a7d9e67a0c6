namespace Tinderbox.Variables;

/// <summary>A whole integer array as one value (not a list variable): replaced only by assigning `v`.</summary>
public class IntArrayVariable : BaseVariable<int[]>
{
}

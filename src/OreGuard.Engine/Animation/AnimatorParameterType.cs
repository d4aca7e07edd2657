/*
 * Tags a parameter's kind; AnimatorParameter stores all four defaults as float.
 */
namespace OreGuard.Engine;

public enum AnimatorParameterType { Bool, Float, Int, Trigger }

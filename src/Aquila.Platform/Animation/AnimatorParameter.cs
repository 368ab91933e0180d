/*
 * Defines one controller parameter, with an Id hashed from its name at construction; the
 * controller's Add methods fill only the default matching Type, and changing it later does not
 * raise Version.
 */
namespace Aquila.Platform.Animation;

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
        Id = Animator.StringToHash(name);
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Id { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

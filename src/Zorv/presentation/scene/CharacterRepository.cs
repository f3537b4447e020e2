/*
 * Keeps characters by handle, defaulting their lifetime to AppStateEnd. Parenting happens inside
 * InitializeInstance instead of the AttachInstance hook, so a character's own setup already sees
 * its final parent.
 */
using Platform.Engine.Objects;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>The character service: characters are children of the system object, placed there before their own setup.</summary>
public sealed class CharacterRepository(EngineObject systemObject) : SceneObjectRepository<CharacterBase>(systemObject), ICharacterRepository
{
    public Handle Add(string address) => Add(address, SystemLifeTime.AppStateEnd);

    public Handle AddAsync(string address, Action? addEndCallback) => AddAsync(address, SystemLifeTime.AppStateEnd, addEndCallback);

    ICharacter? ICharacterRepository.Get(Handle handle) => Get(handle);

    protected override void InitializeInstance(CharacterBase instance)
    {
        // Must come before InitializeCharacter; the base version is called explicitly because the
        // override below does nothing.
        base.AttachInstance(instance, null);
        instance.InitializeCharacter();
    }

    /// <summary>
    /// Empty because InitializeInstance has already attached the character; attaching here as well
    /// would repeat that work.
    /// </summary>
    protected override void AttachInstance(CharacterBase instance, object? attachState)
    {
    }

    protected override void TerminateInstance(CharacterBase instance) => instance.TerminateCharacter();
}

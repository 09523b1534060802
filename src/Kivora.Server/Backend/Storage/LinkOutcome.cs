/*
 * Tells the caller of LinkEmailAsync whether the credential was stored or what prevented it.
 */
namespace Kivora.Server.Backend.Storage;

public enum LinkOutcome
{
    Linked,
    UserMissing,
    AlreadyLinked,
    EmailTaken,
}

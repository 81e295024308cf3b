namespace Tessara;

/// <summary>The singleton whose object parks the attachments that hang under no attach point.</summary>
public sealed class AttachmentRoot : SingletonBehaviour<AttachmentRoot>
{
}

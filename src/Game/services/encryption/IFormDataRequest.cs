/// <summary>A web request that posts form fields; <see cref="FormDataEncryption"/> rewrites its marked fields in place.</summary>
public interface IFormDataRequest
{
    List<FormDataEntry> formData { get; }
}

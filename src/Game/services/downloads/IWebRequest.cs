/// <summary>A request a web-request queue can start and hear the end of.</summary>
public interface IWebRequest
{
    void Send();

    /// <summary>Runs once the request has ended, whether it succeeded or failed.</summary>
    event Action _pOnResult;
}

namespace Zov.Game;

public partial class ResourceManager
{
    /// <summary>Why a content operation gave false.</summary>
    public enum EContentFailure
    {
        None = 0,
        /// <summary>The server could not be read (no network, time-out, HTTP error): retry later.</summary>
        Network = 1,
        /// <summary>There is no local package to check or load.</summary>
        MissingFile = 2,
        /// <summary>The server's MD5 list has no line for the package.</summary>
        NotListed = 3,
        /// <summary>The package's MD5 differs from the server's list.</summary>
        Mismatch = 4,
        /// <summary>The package is not a stage package we accept (bad zip, unsafe names, too large, unreadable records).</summary>
        BadPackage = 5,
    }

    /// <summary>Result holder of the content routines; pooled by the callers.</summary>
    public sealed class AsyncResult
    {
        public bool result;
        /// <summary>Set together with a false result by the operations that know why.</summary>
        public EContentFailure failure;

        /// <summary>A failure the player may retry ("Download Fail!"), as opposed to content that failed its check.</summary>
        public bool IsRetryable => failure is EContentFailure.Network or EContentFailure.MissingFile;

        public void Reset()
        {
            result = false;
            failure = EContentFailure.None;
        }

        internal void Fail(EContentFailure why)
        {
            result = false;
            failure = why;
        }

        internal void Succeed()
        {
            result = true;
            failure = EContentFailure.None;
        }
    }
}

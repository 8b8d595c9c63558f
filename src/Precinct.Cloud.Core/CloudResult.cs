/*
 * Holds either a value or an error: the private constructor is reached only through Ok and Fail,
 * and the implicit conversions let a method return a plain answer or a CloudError directly.
 */
namespace Precinct.Cloud.Core;

/// <summary>An answer of the cloud: a value, or an error.</summary>
public sealed class CloudResult<T>
    where T : class
{
    CloudResult(T? value, CloudError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    public CloudError? Error { get; }

    public bool Succeeded => Error == null;

    public static CloudResult<T> Ok(T value) => new(value, null);

    public static CloudResult<T> Fail(CloudError error) => new(null, error);

    public static implicit operator CloudResult<T>(T value) => Ok(value);

    public static implicit operator CloudResult<T>(CloudError error) => Fail(error);
}

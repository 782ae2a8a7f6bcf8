namespace VoxelVolley.Server;

/// <summary>The gRPC status codes the game server's errors carry beside their HTTP status.</summary>
public static class GrpcCodes
{
    public const int InvalidArgument = 3;
    public const int NotFound = 5;
    public const int AlreadyExists = 6;
    public const int PermissionDenied = 7;
    public const int Aborted = 10;
    public const int Internal = 13;
    public const int Unauthenticated = 16;
}

namespace Merla.Platform.Device;

/// <summary>How the machine could reach the internet.</summary>
public enum InternetReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

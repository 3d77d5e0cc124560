/*
 * Lists targeting values for AdPlugin; Gender stays Unknown until SetGender is called.
 */
namespace Gravelrun.Platform.Services.Ads;

public enum AdGender { Unknown, Male, Female }

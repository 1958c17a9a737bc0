namespace Veltrane.StoreVariants;

/// <summary>The store a build is made for; the numbers are what stored variant tables carry.</summary>
public enum Store
{
    invalid = 0,
    ios = 1,
    google_play = 2,
    android_store_1 = 3,
    android_store_2 = 4,
    android_store_3 = 5,
    android_store_4 = 6,
    pc_store = 7,
    publisher_portal = 8,
    android_store_5 = 9,
    android_store_6 = 10,
    console = 11,
    windows = 12,
    webgl = 13,
    android_store_7 = 14,
    cloud_gaming = 15,
    pc_store_2 = 16,
    web_portal = 17,
    other = 18,
}

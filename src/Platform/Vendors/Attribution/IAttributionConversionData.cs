namespace Vendors.Attribution;

/// <summary>The callback object the SDK answers: conversion data, app-open attribution and the invite and store links.</summary>
public interface IAttributionConversionData
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
    void onInviteLinkGenerated(string link);
    void onInviteLinkGeneratedFailure(string error);
    void onOpenStoreLinkGenerated(string link);
}

---@meta
-- Generated from the class registry: do not edit.

CustomDownloader = CustomDownloader or {}

--- The download queue: fetches groups of small files with at most maxLoadingCount transfers at once, starting at most one per frame. Each transfer is an Item on a child object. Lives on the persistent object "[DownloadManager]", one per engine.
---@class CustomDownloader.DownloadSingleFiles : Component
---@field Instance CustomDownloader.DownloadSingleFiles The queue of the current engine, created on first use.
---@field IsInited boolean Whether the queue exists; creates nothing.
---@field MostTransfers integer
---@field ObjectName string
---@field allAssets CustomDownloader.DownloadSingleFiles.Asset[] Waiting files, first in first out.
---@field currItems userdata[] Running workers, and failed ones not yet removed.
---@field maxLoadingCount integer
CustomDownloader.DownloadSingleFiles = {}

---@return CustomDownloader.DownloadSingleFiles
function CustomDownloader.DownloadSingleFiles.New() end

--- Drops the waiting list and destroys every worker; the callbacks of running groups do not fire.
function CustomDownloader.DownloadSingleFiles:DisposeAll() end

---@param asset CustomDownloader.DownloadSingleFiles.Asset
function CustomDownloader.DownloadSingleFiles:LoadAsset(asset) end

--- Queues every asset of the group. onProgress gets the share done after each success, onLoaded fires when every asset is accounted for, and onLoadFailed fires at the first failure only.
---@param assetGroup CustomDownloader.DownloadSingleFiles.Asset[]
---@param onLoaded fun(obj: CustomDownloader.DownloadSingleFiles.Asset[])
---@param onLoadFailed fun(obj: CustomDownloader.DownloadSingleFiles.Asset[])
---@param onProgress fun(arg1: CustomDownloader.DownloadSingleFiles.Asset[], arg2: number)
function CustomDownloader.DownloadSingleFiles:LoadGroup(assetGroup, onLoaded, onLoadFailed, onProgress) end

--- Stops the first running transfer of asset and takes every copy of it off the waiting list.
---@param asset CustomDownloader.DownloadSingleFiles.Asset
function CustomDownloader.DownloadSingleFiles:StopLoadAsset(asset) end

--- One file to fetch: where from and where to. The group sets the two callbacks.
---@class CustomDownloader.DownloadSingleFiles.Asset
---@field LocalFile string
---@field WebUrl string
---@field onComplete fun(obj: CustomDownloader.DownloadSingleFiles.Asset)
---@field onError fun()
CustomDownloader.DownloadSingleFiles.Asset = {}

--- One file to fetch: where from and where to. The group sets the two callbacks.
---@param webUrl string
---@param localFile string
---@return CustomDownloader.DownloadSingleFiles.Asset
function CustomDownloader.DownloadSingleFiles.Asset.New(webUrl, localFile) end

---@return string
function CustomDownloader.DownloadSingleFiles.Asset:ToString() end

--- One GET with the whole body in memory, for small files. Any failure, including a transfer that ends without a complete answer, stalls, runs too long or grows beyond the store's limit for one file, sets isError, so a partial body is never taken for the file.
---@class CustomDownloader.SimpleDownload
---@field Data string The bytes received.
---@field ErrorLog string
---@field KeepWaiting boolean
---@field isError boolean
---@field isLoading boolean
CustomDownloader.SimpleDownload = {}

---@param url string
---@param onProgress fun(obj: number)
---@return CustomDownloader.SimpleDownload
function CustomDownloader.SimpleDownload.New(url, onProgress) end

function CustomDownloader.SimpleDownload:Dispose() end

--- Fetches one file as blockCount byte ranges in parallel, each written at its own offset of the one destination file (no part files, no merge). The shared file stream is safe because every chunk is written on the main thread, each write seeking first. A part answered with the whole file instead of its range is an error unless it starts at byte 0, and no part writes past its range.
---@class CustomDownloader.MultiWebrequest
---@field ErrorLog string
---@field IsError boolean False until the transfer failed.
---@field KeepWaiting boolean
---@field OnProgress fun(obj: number) Called once per frame while waiting, with Progress.
---@field Progress number
---@field blockCount integer
CustomDownloader.MultiWebrequest = {}

---@param webUrl string
---@param localFile string
---@param totalSize integer
---@param blockCount integer
---@return CustomDownloader.MultiWebrequest
function CustomDownloader.MultiWebrequest.New(webUrl, localFile, totalSize, blockCount) end

function CustomDownloader.MultiWebrequest:Dispose() end

--- Streams one GET straight into a file, with progress against the expected size. Any status other than 200 is an error, and so is a transfer that ends without a complete answer (no connection, a time-out, a body cut off or shorter than announced): the partial file then stays for the caller.
---@class CustomDownloader.SingleStreamingWebRequest
---@field ErrorLog string
---@field IsError boolean False until the transfer failed.
---@field KeepWaiting boolean
---@field OnProgress fun(obj: number) Called once per frame while waiting, with Progress.
---@field Progress number
CustomDownloader.SingleStreamingWebRequest = {}

--- Deletes and recreates localFile and sends the request. The transfer fails when it receives nothing for the store's stall time, when it runs beyond the time its size allows, and when a size was given and the body is larger.
---@param webUrl string
---@param localFile string
---@param totalSize integer
---@return CustomDownloader.SingleStreamingWebRequest
function CustomDownloader.SingleStreamingWebRequest.New(webUrl, localFile, totalSize) end

function CustomDownloader.SingleStreamingWebRequest:Dispose() end


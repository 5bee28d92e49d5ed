/* Every result is a fresh malloc'd UTF-8 string (or NULL) that the caller copies and frees. */
#define _GNU_SOURCE
#include <malloc.h>
#include <stdlib.h>
#include <string.h>

#define EXPORT __attribute__((visibility("default")))

static char *dup_or_null(const char *text)
{
    if (text == NULL) return NULL;
    size_t n = strlen(text) + 1;
    char *copy = malloc(n);
    if (copy != NULL) memcpy(copy, text, n);
    return copy;
}

EXPORT char *get_arch_abi(void)
{
#if defined(__aarch64__)
    return dup_or_null("arm64-v8a");
#elif defined(__arm__)
    return dup_or_null("armeabi-v7a");
#elif defined(__x86_64__)
    return dup_or_null("x86_64");
#elif defined(__i386__)
    return dup_or_null("x86");
#else
    return dup_or_null("unknown");
#endif
}

/* Adopts the data directory: answers the folder the library will use under it, or NULL without one. */
EXPORT char *use_data_dir(const char *data_path, const char *apk_path)
{
    (void)apk_path;
    if (data_path == NULL || data_path[0] == '\0') return NULL;
    static const char suffix[] = "/bootstrap";
    size_t n = strlen(data_path);
    char *dir = malloc(n + sizeof suffix);
    if (dir == NULL) return NULL;
    memcpy(dir, data_path, n);
    memcpy(dir + n, suffix, sizeof suffix);
    return dir;
}

/* Test hook: bytes of the C heap in use, to see that callers free what they are given. */
EXPORT size_t bootstrap_heap_in_use(void)
{
    struct mallinfo2 info = mallinfo2();
    return info.uordblks;
}

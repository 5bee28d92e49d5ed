/*
 * Stand-in of the desktop plug-in library. It talks to no client and no web service: every request is
 * answered from a script that the caller sets up with the sgxtest_* functions (or the defaults below),
 * and answers are delivered only from inside sgx_SteamAPI_RunCallbacks, on the thread that pumps.
 * Every call into the library is appended to a call journal that the caller can read back.
 */
#include <stdarg.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#define API __attribute__((visibility("default")))

typedef void (*sgx_response)(int32_t seq, const char *res, int32_t code);

enum { MAX_PENDING = 64, MAX_SCRIPT = 64, JOURNAL_SIZE = 16384 };

typedef struct {
    int32_t code;
    char *res;
} scripted;

typedef struct {
    sgx_response callback;
    int32_t seq;
    int32_t code;
    char *res;
} pending;

static scripted login_script[MAX_SCRIPT];
static int login_script_count;
static scripted order_script[MAX_SCRIPT];
static int order_script_count;
static pending queue[MAX_PENDING];
static int queue_count;
static int32_t next_seq = 1;
static int32_t logged_on = 1;
static int32_t input_ok = 1;
static int32_t pump_count;
static char journal[JOURNAL_SIZE];
static size_t journal_len;

static char *copy_text(const char *text)
{
    if (text == NULL) text = "";
    size_t n = strlen(text) + 1;
    char *copy = malloc(n);
    if (copy != NULL) memcpy(copy, text, n);
    return copy;
}

__attribute__((format(printf, 1, 2))) static void note(const char *format, ...)
{
    if (journal_len >= JOURNAL_SIZE - 1) return;
    va_list args;
    va_start(args, format);
    int n = vsnprintf(journal + journal_len, JOURNAL_SIZE - journal_len, format, args);
    va_end(args);
    if (n < 0) return;
    journal_len += (size_t)n;
    if (journal_len >= JOURNAL_SIZE - 1) journal_len = JOURNAL_SIZE - 1;
    else journal[journal_len++] = '\n';
    journal[journal_len] = '\0';
}

static void script_push(scripted *script, int *count, int32_t code, const char *res)
{
    if (*count >= MAX_SCRIPT) return;
    script[*count].code = code;
    script[*count].res = copy_text(res);
    (*count)++;
}

/* Takes the oldest scripted answer, or the default when the script is used up. */
static scripted script_take(scripted *script, int *count, int32_t default_code, const char *default_res)
{
    scripted answer;
    if (*count == 0) {
        answer.code = default_code;
        answer.res = copy_text(default_res);
        return answer;
    }
    answer = script[0];
    memmove(script, script + 1, (size_t)(*count - 1) * sizeof(scripted));
    (*count)--;
    return answer;
}

static void script_clear(scripted *script, int *count)
{
    for (int i = 0; i < *count; i++) free(script[i].res);
    *count = 0;
}

static int32_t enqueue(sgx_response callback, scripted answer)
{
    int32_t seq = next_seq++;
    if (queue_count >= MAX_PENDING || callback == NULL) {
        free(answer.res);
        return -1;
    }
    queue[queue_count].callback = callback;
    queue[queue_count].seq = seq;
    queue[queue_count].code = answer.code;
    queue[queue_count].res = answer.res;
    queue_count++;
    return seq;
}

API void sgx_SetIsDebug(int32_t isDebug) { note("sgx_SetIsDebug(%d)", isDebug); }

API int32_t sgx_init(int32_t gameid, const char *channel)
{
    note("sgx_init(%d,%s)", gameid, channel ? channel : "");
    return 0;
}

API void sgx_SetBaseUrl(const char *url) { note("sgx_SetBaseUrl(%s)", url ? url : ""); }

API int32_t sgx_SteamUser_BLoggedOn(void)
{
    note("sgx_SteamUser_BLoggedOn()");
    return logged_on;
}

API int32_t sgx_SteamInput_Init(void)
{
    note("sgx_SteamInput_Init()");
    return input_ok;
}

API int32_t sgx_SteamHttp_Login(sgx_response response)
{
    note("sgx_SteamHttp_Login()");
    scripted answer = script_take(login_script, &login_script_count, 0,
                                  "{\"sdkToken\":\"stand-in-token-0000\",\"uid\":\"10000\"}");
    return enqueue(response, answer);
}

API int32_t sgx_SteamHttp_Order(sgx_response response_t, const char *mchOrderId, int32_t itemid, int32_t itemcount,
                                float amount, int32_t qty, const char *description)
{
    note("sgx_SteamHttp_Order(%s,%d,%d,%.2f,%d,%s)", mchOrderId ? mchOrderId : "", itemid, itemcount, (double)amount,
         qty, description ? description : "");
    scripted answer = script_take(order_script, &order_script_count, 0, "{\"state\":\"paid\"}");
    return enqueue(response_t, answer);
}

/* Delivers the answers that were due when the pump started; requests made by a callback wait for the next pump. */
API void sgx_SteamAPI_RunCallbacks(void)
{
    pump_count++;
    int due = queue_count;
    pending batch[MAX_PENDING];
    memcpy(batch, queue, (size_t)due * sizeof(pending));
    queue_count = 0;
    for (int i = 0; i < due; i++) {
        batch[i].callback(batch[i].seq, batch[i].res, batch[i].code);
        free(batch[i].res);
    }
}

/* ---- test control ---- */

/* Forgets scripts, pending answers, the journal and the counters; the flags go back to logged on. */
API void sgxtest_reset(void)
{
    script_clear(login_script, &login_script_count);
    script_clear(order_script, &order_script_count);
    for (int i = 0; i < queue_count; i++) free(queue[i].res);
    queue_count = 0;
    next_seq = 1;
    logged_on = 1;
    input_ok = 1;
    pump_count = 0;
    journal_len = 0;
    journal[0] = '\0';
}

/* Queues the answer of the next login request (first scripted, first used). */
API void sgxtest_script_login(int32_t code, const char *res) { script_push(login_script, &login_script_count, code, res); }

/* Queues the answer of the next order request. */
API void sgxtest_script_order(int32_t code, const char *res) { script_push(order_script, &order_script_count, code, res); }

API void sgxtest_set_flags(int32_t loggedOn, int32_t inputInit)
{
    logged_on = loggedOn;
    input_ok = inputInit;
}

/* Number of sgx_SteamAPI_RunCallbacks calls since the last reset. */
API int32_t sgxtest_pump_count(void) { return pump_count; }

/* Answers waiting for the next pump. */
API int32_t sgxtest_pending_count(void) { return queue_count; }

/* One line per call since the last reset, e.g. "sgx_init(7,steam)"; valid until the next call into the library. */
API const char *sgxtest_journal(void) { return journal; }
